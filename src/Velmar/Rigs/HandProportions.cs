using System.Numerics;
using Velmar.Engine.Mathematics;

namespace Velmar.Rigs;

/// <summary>
/// The measurements of the procedural right hand, in metres and degrees, in the hand's own frame: origin at the
/// centre of the palm, +Z from the wrist toward the knuckles, +Y out of the back of the hand, so −Y points out of the
/// palm; the thumb is on −X. The left hand is this mirrored across X = 0.
/// </summary>
internal static class HandProportions
{
    /// <summary>Half extents of the palm slab (across, thickness, wrist to knuckles).</summary>
    public static readonly Vector3 PalmHalfExtents = new(0.04f, 0.015f, 0.043f);

    /// <summary>Edge radius of the palm slab.</summary>
    public const float PalmEdgeRadius = 0.013f;

    /// <summary>Width of the palm at the wrist as a fraction of its width at the knuckles.</summary>
    public const float PalmWristWidth = 0.74f;

    /// <summary>The four fingers and the thumb, thumb first (the order of the hand's finger list).</summary>
    public static readonly FingerShape[] Fingers =
    [
        // The thumb's base sits low on the palm's thumb side; its first bone (the metacarpal) is the ball of the thumb.
        new("Thumb", new Vector3(-0.026f, -0.005f, -0.02f), new Vector3(22f, -34f, 58f),
            [0.04f, 0.029f, 0.025f], [0.0155f, 0.0122f, 0.0106f, 0.0094f],
            Open: [new Vector3(0f, 0f, 0f), new Vector3(8f, 0f, 0f), new Vector3(10f, 0f, 0f)],
            Closed: [new Vector3(28f, 22f, 0f), new Vector3(38f, 0f, 0f), new Vector3(58f, 0f, 0f)]),
        new("Index", new Vector3(-0.027f, 0.002f, 0.044f), new Vector3(0f, -4f, 0f),
            [0.040f, 0.024f, 0.021f], [0.0103f, 0.0095f, 0.0087f, 0.0079f],
            Open: [new Vector3(6f, 0f, 0f), new Vector3(9f, 0f, 0f), new Vector3(6f, 0f, 0f)],
            Closed: [new Vector3(82f, 3f, 0f), new Vector3(96f, 0f, 0f), new Vector3(62f, 0f, 0f)]),
        new("Middle", new Vector3(-0.0085f, 0.003f, 0.047f), new Vector3(0f, 0f, 0f),
            [0.044f, 0.028f, 0.022f], [0.0107f, 0.0098f, 0.0089f, 0.0081f],
            Open: [new Vector3(7f, 0f, 0f), new Vector3(10f, 0f, 0f), new Vector3(6f, 0f, 0f)],
            Closed: [new Vector3(84f, 0f, 0f), new Vector3(98f, 0f, 0f), new Vector3(62f, 0f, 0f)]),
        new("Ring", new Vector3(0.0105f, 0.002f, 0.045f), new Vector3(0f, 4f, 0f),
            [0.041f, 0.026f, 0.021f], [0.0100f, 0.0092f, 0.0085f, 0.0077f],
            Open: [new Vector3(8f, 0f, 0f), new Vector3(11f, 0f, 0f), new Vector3(7f, 0f, 0f)],
            Closed: [new Vector3(86f, -3f, 0f), new Vector3(98f, 0f, 0f), new Vector3(62f, 0f, 0f)]),
        new("Pinky", new Vector3(0.0285f, 0f, 0.039f), new Vector3(0f, 9f, 0f),
            [0.033f, 0.020f, 0.019f], [0.0090f, 0.0083f, 0.0076f, 0.0070f],
            Open: [new Vector3(9f, 0f, 0f), new Vector3(12f, 0f, 0f), new Vector3(8f, 0f, 0f)],
            Closed: [new Vector3(88f, -7f, 0f), new Vector3(96f, 0f, 0f), new Vector3(60f, 0f, 0f)]),
    ];

    /// <summary>Names of the three bones of a finger, base to tip.</summary>
    public static readonly string[] BoneNames = ["Proximal", "Intermediate", "Distal"];

    /// <summary>Names of the three bones of the thumb, base to tip.</summary>
    public static readonly string[] ThumbBoneNames = ["Metacarpal", "Proximal", "Distal"];

    /// <summary>
    /// One finger: its base in the hand frame, the base's fixed orientation (Euler degrees: spread and, for the thumb,
    /// its turn out of the palm plane), the three bone lengths, the radii at the four joints (base, two knuckles, tip),
    /// and per bone the Euler angles of the open and of the closed pose, added on top of the base orientation for the
    /// first bone. Bending is a positive turn about the bone's local X axis, which curls +Z toward −Y (the palm side).
    /// </summary>
    public sealed record FingerShape(
        string Name, Vector3 Base, Vector3 BaseEuler, float[] Lengths, float[] Radii, Vector3[] Open, Vector3[] Closed)
    {
        /// <summary>True for the thumb.</summary>
        public bool IsThumb => Name == "Thumb";

        /// <summary>Local rotation of bone <paramref name="bone"/> in the open (<paramref name="closed"/> false) or closed pose.</summary>
        public Quaternion BoneRotation(int bone, bool closed)
        {
            var euler = closed ? Closed[bone] : Open[bone];
            var local = Quaternion.FromEuler(euler);
            return bone == 0 ? Quaternion.Normalize(Quaternion.FromEuler(BaseEuler) * local) : local;
        }

        /// <summary>Local position of bone <paramref name="bone"/> in its parent (the hand for the first bone).</summary>
        public Vector3 BonePosition(int bone) => bone == 0 ? Base : new Vector3(0f, 0f, Lengths[bone - 1]);
    }
}
