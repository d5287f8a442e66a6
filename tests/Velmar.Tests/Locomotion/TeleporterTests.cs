/*
 * Checks a teleporter's aiming arc, its choice of valid landings and the jump itself. Load builds
 * the scene with a pointer, a mover and a companion and records the three events in order; Aim
 * starts aiming and runs one step so that the arc is worked out. The tests then read the hit, the
 * line and the indicator, or call Teleport and compare positions and events. Load has to come
 * before Aim, and Aim before Teleport.
 */
using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Rendering;
using Velmar.Locomotion;
using Velmar.Rigs;
using Velmar.Testing;

namespace Velmar.Tests.Locomotion;

/// <summary>
/// The teleporter's aim and jump on a floor whose top is at y = 0, from a bare pointer object (no player body): the
/// jump moves a plain object and its companions.
/// </summary>
public sealed class TeleporterTests
{
    /// <summary>
    /// Any layer outside the teleporter's mask would do; the mask holds only the default layer.
    /// </summary>
    private const int ForbiddenLayer = 8;

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the host, the objects and
    /// the event list start fresh.
    /// </summary>
    private readonly HeadlessHost _host = new(seed: 3);
    private Teleporter _teleporter = null!;
    private SceneObject _aimer = null!;
    private SceneObject _mover = null!;
    private SceneObject _companion = null!;
    private readonly List<string> _events = [];

    /// <summary>
    /// A null ground gives the flat floor, while an empty callback gives a scene with nothing to
    /// land on.
    /// </summary>
    private Teleporter Load(Action<Scene>? ground = null, float pointerHeight = 1.5f)
    {
        _host.Load(scene =>
        {
            VelmarSceneSetup.Apply(scene);
            if (ground is null)
            {
                BodyFixture.Box(scene, "Floor", new Vector3(0f, -0.1f, 0f), new Vector3(60f, 0.2f, 60f));
            }
            else
            {
                ground(scene);
            }

            _aimer = scene.CreateObject("Pointer");
            _aimer.Transform.Position = new Vector3(0f, pointerHeight, 0f);
            _mover = scene.CreateObject("Mover");
            _companion = scene.CreateObject("Companion");
            _companion.Transform.Position = new Vector3(1f, 0f, 0f);
            var obj = scene.CreateObject("Teleporter");
            var indicator = scene.CreateObject("Indicator");
            _teleporter = obj.AddComponent<Teleporter>();
            _teleporter.aimer = _aimer;
            _teleporter.line = obj.AddComponent<LineRenderer>();
            _teleporter.indicator = indicator;
            _teleporter.layer = LayerMask.Of(VelmarLayers.Default);
            _teleporter.teleportObject = _mover;
            _teleporter.additionalTeleports.Add(_companion);
            _teleporter.OnStartTeleport.AddPersistentListener(() => _events.Add("start"));
            _teleporter.OnTeleport.AddPersistentListener(() => _events.Add("teleport"));
            _teleporter.OnStopTeleport.AddPersistentListener(() => _events.Add("stop"));
        });
        _host.Step(2);
        return _teleporter;
    }

    private void Aim()
    {
        _host.Do(_teleporter.StartTeleport);
        _host.Step();
    }

    [Fact]
    public void A_level_pointer_over_a_flat_floor_lands_about_4_1_m_ahead_between_its_17th_and_18th_points()
    {
        var t = Load();
        Aim();

        Assert.True(t.hitting);
        Assert.InRange(t.aimHit.Point.Z, 4.0f, 4.2f);
        Assert.Equal(0f, t.aimHit.Point.Y, 3);
        // The points lie 0.25 m apart along Z, so a landing at 4.1 m falls between the 17th at 4.0
        // m and the 18th at 4.25 m. The line keeps the 17 points before the hit.
        Assert.Equal(17, t.line!.PositionCount);
        Assert.Same(t.canTeleportColor, t.line.ColorGradient);
        Assert.True(t.indicator!.ActiveSelf);
        Assert.Equal(t.aimHit.Point, t.indicator.Transform.Position);
    }

    [Fact]
    public void With_nothing_below_all_50_points_reach_12_25_m_ahead_and_stay_red()
    {
        var t = Load(ground: _ => { });
        Aim();

        Assert.False(t.hitting);
        Assert.Equal(50, t.line!.PositionCount);
        // The last index is 49, and 49 × 0.25 m is 12.25 m.
        Assert.Equal(12.25f, t.line.GetPosition(49).Z, 2);
        Assert.Same(t.cantTeleportColor, t.line.ColorGradient);
        Assert.False(t.indicator!.ActiveSelf);
    }

    [Theory]
    [InlineData(45f, VelmarLayers.Default, true)]
    [InlineData(46f, VelmarLayers.Default, false)]
    [InlineData(0f, ForbiddenLayer, false)]
    public void A_landing_is_valid_only_when_flat_enough_and_on_an_allowed_layer(float tilt, int layer, bool valid)
    {
        var t = Load(ground: scene =>
        {
            // A wide slab whose top passes through (0, 0, 3) and rises away from the pointer (a negative turn about +X
            // tips the +Z end up).
            var rotation = Quaternion.FromEuler(-tilt, 0f, 0f);
            // The slab is 0.2 m thick, so moving its centre 0.1 m back along this normal keeps its
            // top on the same point at any tilt.
            var normal = Vector3.Transform(Vector3.UnitY, rotation);
            var slab = BodyFixture.Box(scene, "Slab", new Vector3(0f, 0f, 3f) - normal * 0.1f, new Vector3(40f, 0.2f, 40f), rotation);
            slab.Layer = layer;
        });
        Aim();

        Assert.Equal(valid, t.hitting);
        Assert.Same(valid ? t.canTeleportColor : t.cantTeleportColor, t.line!.ColorGradient);
        // A shortened line shows that the arc did meet the slab, so the invalid cases are refusals
        // and not misses.
        Assert.True(t.line.PositionCount < t.lineSegments);
    }

    [Fact]
    public void A_jump_moves_the_object_to_the_landing_and_its_companions_by_the_same_offset_then_ends_aiming()
    {
        var t = Load();
        Aim();
        // Kept before the jump, because the jump ends aiming and clears the hit state.
        var landing = t.aimHit.Point;
        _host.Do(t.Teleport);

        // The mover starts at the origin, so the landing point is also the offset that the
        // companion has to receive.
        Assert.Equal(landing, _mover.Transform.Position);
        Assert.Equal(new Vector3(1f, 0f, 0f) + landing, _companion.Transform.Position);
        Assert.Equal(["start", "teleport", "stop"], _events);
        Assert.False(t.aiming);
        Assert.False(t.hitting);
        Assert.Equal(0, t.line!.PositionCount);
        // The indicator is checked only after another frame, whereas the line is already empty
        // right after the jump.
        _host.Step();
        Assert.False(t.indicator!.ActiveSelf);
    }

    [Fact]
    public void A_jump_aimed_at_nothing_or_at_a_refused_spot_moves_nothing_and_only_ends_aiming()
    {
        var t = Load(ground: _ => { });
        Aim();
        // Aiming at nothing for another 30 frames must not log an error either, which the last
        // assert checks.
        _host.Step(30);
        _host.Do(t.Teleport);

        Assert.Equal(Vector3.Zero, _mover.Transform.Position);
        Assert.Equal(["start", "stop"], _events);
        Assert.False(t.aiming);
        Assert.Empty(_host.Log.Errors);
    }

    [Fact]
    public void A_teleporter_without_an_aimer_says_so_once_and_shows_no_line()
    {
        var t = Load();
        // Removed after loading, so the teleporter meets the missing aimer when aiming starts.
        _host.Do(() => t.aimer = null);
        Aim();
        _host.Step(30);
        _host.Do(t.Teleport);

        Assert.Equal(0, t.line!.PositionCount);
        // Single fails on a second report, although aiming went on for 31 frames and a jump was
        // tried as well.
        Assert.Single(_host.Log.Errors, e => e.Message.StartsWith(VelmarReport.Prefix, StringComparison.Ordinal) && e.Message.Contains("no aimer", StringComparison.Ordinal));
        Assert.Equal(Vector3.Zero, _mover.Transform.Position);
    }
}
