#!/usr/bin/env python3
"""Fails unless the PNG at argv[1] exists and shows a picture: at least 16 colours among pixels sampled on an 8-pixel grid.

Standard library only: the PNG is decoded here (8-bit grey, RGB, grey-alpha or RGBA, non-interlaced)."""
import sys, zlib, struct
path = sys.argv[1]
try:
    data = open(path, 'rb').read()
except OSError as e:
    sys.exit(f"screenshot check: cannot read {path}: {e}")
if data[:8] != b'\x89PNG\r\n\x1a\n':
    sys.exit(f"screenshot check: {path} is not a PNG")
pos, idat, width = 8, b'', 0
while pos < len(data):
    length, kind = struct.unpack('>I4s', data[pos:pos + 8])
    body = data[pos + 8:pos + 8 + length]
    if kind == b'IHDR':
        width, height, depth, ctype = struct.unpack('>IIBB', body[:10])
    elif kind == b'IDAT':
        idat += body
    pos += 12 + length
channels = {0: 1, 2: 3, 4: 2, 6: 4}[ctype]
stride, bpp = width * channels, channels
raw, rows, prev = zlib.decompress(idat), [], bytearray(width * channels)
for y in range(height):
    f, line = raw[y * (stride + 1)], bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
    for i in range(stride):
        a = line[i - bpp] if i >= bpp else 0
        b, c = prev[i], prev[i - bpp] if i >= bpp else 0
        if f == 1: line[i] = (line[i] + a) & 255
        elif f == 2: line[i] = (line[i] + b) & 255
        elif f == 3: line[i] = (line[i] + (a + b) // 2) & 255
        elif f == 4:
            p = a + b - c; pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
            line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
    rows.append(bytes(line)); prev = line
colours = {row[i:i + 3] for row in rows[::8] for i in range(0, stride, channels * 8)}
if len(colours) < 16:
    sys.exit(f"screenshot check: {path} ({width}x{height}) shows only {len(colours)} colours: blank")
print(f"screenshot check: {path} {width}x{height}, {len(colours)} sampled colours")
