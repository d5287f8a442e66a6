/*
 * Checks the preview hand that a HandProjector shows on an object before it is grabbed: its pose,
 * its visibility and its effect on the real hand. Setup.Load builds the hand, the box and the
 * projection rig in one scene callback, and lets a test configure the projector or damage the rig
 * before frames are stepped. After that the tests set the grip or move the followed position, step
 * some frames so that the projector can react, and read poses, renderers and mass.
 */
using System.Numerics;
using Velmar.Engine.Physics;
using Velmar.Engine.Rendering;
using Velmar.Interaction.Core;
using Velmar.Interaction.Distance;
using Velmar.Rigs;

namespace Velmar.Tests.Distance;

/// <summary>The preview hand: where it goes, when it shows, what it does to the real hand, and rigs that do not match.</summary>
public sealed class HandProjectorTests
{
    private static readonly Vector3 HandAt = new(0f, 1f, 0f);

    /// <summary>
    /// Bundles the fixture, the box and the projector of one test. Projector and Box are null until
    /// Load has run.
    /// </summary>
    private sealed class Setup
    {
        public HandFixture F { get; } = new();

        public HandProjector Projector { get; private set; } = null!;

        public Grabbable Box { get; private set; } = null!;

        public Hand Projection => Projector.handProjection!;

        public Setup Load(Action<HandProjector>? configure = null, Action<Hand>? breakRig = null, float boxAt = 0.1f)
        {
            F.Load(HandAt, s =>
            {
                Box = HandFixture.Box(s, "Box", HandAt + new Vector3(0f, 0f, boxAt));
                var real = F.Hand;
                // The projection rig is built from the real hand's own body, palm and fingers, so
                // F.Hand has to exist first; the fixture provides it before it runs this callback.
                var rig = new HandRig(real, real.GetComponent<RigidBody>()!, real.Transform, real.palmTransform!, real.fingers, F.Follow);
                Projector = HandProjectionRig.Add(s, rig);
                configure?.Invoke(Projector);
                // Damage is done last, on a complete rig, so that a test changes one thing and
                // leaves the rest matching.
                breakRig?.Invoke(Projector.handProjection!);
            });
            return this;
        }

        /// <summary>
        /// Shown and Hidden both ask about all visuals, so they are not opposites: with some
        /// renderers on and some off, both are false.
        /// </summary>
        public bool Shown => Projector.handProjectionVisuals.All(v => v.SceneObject.GetComponent<Renderer>()!.Enabled);

        public bool Hidden => Projector.handProjectionVisuals.All(v => !v.SceneObject.GetComponent<Renderer>()!.Enabled);
    }

    [Fact]
    public void A_highlight_projection_shows_the_full_grab_pose_on_the_highlighted_object()
    {
        var starts = new List<(Hand, Grabbable?)>();
        // The listener is added while the scene is being built, so the very first start of the
        // projection is counted as well.
        var s = new Setup().Load(p => p.OnStartProjection.AddListener((h, g) => starts.Add((h, g))));
        s.F.Step(12);

        Assert.Same(s.Box, s.F.Hand.lookingAtObj);
        Assert.Equal((s.Projection, (Grabbable?)s.Box), Assert.Single(starts));
        Assert.True(s.Projector.IsProjectionActive());
        Assert.True(s.Shown);
        Assert.Equal(1f, s.Projector.currAmount);

        // Fitted onto the box: the projection's palm sits nearer its surface than the real palm does.
        var face = s.Box.Transform.Position.Z - 0.05f;
        var projected = MathF.Abs(s.Projection.palmTransform!.Position.Z - face);
        var real = MathF.Abs(s.F.Hand.palmTransform!.Position.Z - face);
        Assert.True(projected < real, $"projected palm {projected:0.000} m from the face, real {real:0.000} m");
    }

    [Fact]
    public void The_fitted_pose_is_reused_while_nothing_moves_and_fitted_again_when_the_hand_moves()
    {
        var s = new Setup().Load();
        // Sixty frames let the pose settle first; the next twelve may then move it by less than 1
        // mm.
        s.F.Step(60);
        var before = s.Projection.Transform.Position;
        s.F.Step(12);
        Assert.True(Vector3.Distance(before, s.Projection.Transform.Position) < 1e-3f);

        // The hand slides 3 cm sideways: the preview (fitted again) slides with it across the box's face.
        s.F.Follow.Position += new Vector3(0.03f, 0f, 0f);
        s.F.Step(30);
        Assert.Same(s.Box, s.F.Hand.lookingAtObj);
        // The limits are half and one and a half times the 3 cm slide, which leaves room for the
        // fit to differ a little at the new place.
        Assert.InRange(s.Projection.Transform.Position.X - before.X, 0.015f, 0.045f);
    }

    [Fact]
    public void After_a_grab_trigger_the_projection_hides_until_the_grip_opens_below_035()
    {
        var s = new Setup().Load();
        s.F.Step(10);
        Assert.True(s.Shown);

        s.F.Hand.SetGrip(0.6f);
        // The trigger handler is called directly, without a real grab, so the hand stays empty and
        // the hiding can be seen on its own. The grip is then lowered in steps: 0.4 is still above
        // the 0.35 limit, 0.3 is below it.
        s.Projector.OnTriggerGrab(s.F.Hand, null);
        s.F.Step(3);
        Assert.True(s.Hidden);

        s.F.Hand.SetGrip(0.4f);
        s.F.Step(3);
        Assert.True(s.Hidden);

        s.F.Hand.SetGrip(0.3f);
        s.F.Step(3);
        Assert.True(s.Shown);
    }

    // Grip projection, hidden real hand: the grab amount g = grip × 2 (linear curve); mass = start × (1 − min((2g)², 1)).
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.1f, 0.84f)]
    [InlineData(0.25f, 0f)]
    public void A_hidden_real_hand_loses_its_mass_as_the_grip_closes(float grip, float massShare)
    {
        // For a grip of 0.1, g is 0.2 and (2g)² is 0.16, which leaves 0.84 of the mass. At 0.25, g
        // is 0.5 and the square reaches 1, so nothing is left.
        var s = new Setup().Load(p => (p.useGrabTransition, p.hideHand) = (true, true));
        s.F.Hand.SetGrip(grip);
        s.F.Step(10);
        var start = s.Projector.startMass;

        Assert.True(s.Shown);
        Assert.Equal(start * massShare, s.F.Hand.body!.Mass, 2);
        Assert.All(s.Projector.handVisuals, v => Assert.False(v.SceneObject.GetComponent<Renderer>()!.Enabled));

        // The box no longer accepts this hand, so the projection has to end. The real hand must
        // then get back its full mass and its visible renderers.
        s.Box.handType = HandType.left;
        s.F.Step(10);
        Assert.Equal(start, s.F.Hand.body!.Mass, 4);
        Assert.All(s.Projector.handVisuals, v => Assert.True(v.SceneObject.GetComponent<Renderer>()!.Enabled));
    }

    [Fact]
    public void A_grip_projection_on_an_object_that_comes_to_the_hand_stays_on_the_real_hand()
    {
        var s = new Setup().Load(p => p.useGrabTransition = true);
        s.Box.grabType = HandGrabType.GrabbableToHand;
        s.F.Hand.SetGrip(0.3f);
        s.F.Step(20);

        Assert.True(s.Shown);
        // Local positions can be compared because the projection and the real hand share a parent,
        // which the projector demands of its rig.
        Assert.True(Vector3.Distance(s.Projection.Transform.LocalPosition, s.F.Hand.Transform.LocalPosition) < 1e-3f);
    }

    [Fact]
    public void With_a_hidden_hand_the_grab_starts_where_the_projection_was()
    {
        var s = new Setup().Load(p => p.hideHand = true);
        s.F.Hand.SetGrip(0.5f);
        s.F.Step(15);
        var projected = s.Projection.Transform.Position;
        // The projection must stand clear of the real hand here, or the later match between grab
        // start and projection would hold by chance.
        Assert.True(Vector3.Distance(projected, s.F.Hand.Transform.Position) > 0.005f);
        var at = Vector3.Zero;
        // The position is taken in OnBeforeGrabbed, as the hand may move on once the grab goes
        // ahead.
        s.F.Hand.OnBeforeGrabbed += (h, _) => at = h.Transform.Position;

        s.F.GrabAndHold();

        Assert.True(s.F.Hand.grabbed);
        Assert.True(Vector3.Distance(projected, at) < 1e-3f);
        // While the object is held the hand's minimum grab time is zero; the release puts back the
        // value that the projector remembers.
        Assert.Equal(0f, s.F.Hand.minGrabTime);
        s.F.Hand.Release();
        Assert.Equal(s.Projector.minGrabTime, s.F.Hand.minGrabTime);
    }

    /// <summary>
    /// The first text picks the damage done to the rig, the second is a fragment that the error
    /// report must contain.
    /// </summary>
    [Theory]
    [InlineData("fewer fingers", "fingers")]
    [InlineData("shorter finger", "pose nodes")]
    [InlineData("other parent", "same parent")]
    public void A_projection_rig_that_does_not_match_is_reported_once_and_switched_off(string fault, string message)
    {
        var s = new Setup().Load(breakRig: projection =>
        {
            switch (fault)
            {
                case "fewer fingers":
                    // Keeps the first four fingers, so the projection has fewer than the real
                    // hand.
                    projection.fingers = projection.fingers[..4];
                    break;
                case "shorter finger":
                    projection.Scene.Destroy(projection.fingers[2].fingerJoints[2].SceneObject);
                    break;
                default:
                    projection.Transform.SetParent(projection.Scene.CreateObject("Elsewhere").Transform);
                    break;
            }
        });
        // A report made again on later frames would show up within these sixty.
        s.F.Step(60);

        var line = Assert.Single(s.F.VelmarErrors);
        Assert.Contains("HandProjector", line, StringComparison.Ordinal);
        Assert.Contains(message, line, StringComparison.Ordinal);
        Assert.False(s.Projector.Enabled);
        // A broken rig may lead to the component's own report but to no other error, such as an
        // exception from reading a missing joint.
        Assert.DoesNotContain(s.F.Host.Log.Errors, e => !e.Message.StartsWith("VELMAR: ", StringComparison.Ordinal));
    }
}
