using System.Numerics;
using Velmar.Engine.Rendering;
using Velmar.Feedback;
using Velmar.Interaction.Core;

namespace Velmar.Tests.Feedback;

/// <summary>The wrist-look event shows while a free hand is held near the eyes with its back toward them.</summary>
public sealed class WristLookEventTests
{
    private static readonly Vector3 HandAt = new(0f, 1.2f, 0f);

    private readonly HandFixture _fixture = new();
    private readonly List<string> _events = [];
    private WristLookEvent _look = null!;
    private Grabbable _box = null!;

    [Fact]
    public void Back_of_a_free_hand_half_a_metre_before_the_eyes_shows_once_and_grabbing_hides()
    {
        // The fixture's palm faces +Z: eyes at −Z look at the back of the hand.
        Load(headAt: HandAt - new Vector3(0f, 0f, 0.5f));
        _fixture.Step(10);
        Assert.Equal(["show Right Hand"], _events);
        Assert.True(_look.showing);

        _fixture.Host.Do(() => _fixture.Hold(_box));
        _fixture.Step(2);
        Assert.Equal(["show Right Hand", "hide Right Hand"], _events);
        Assert.False(_look.showing);
    }

    [Fact]
    public void Turning_the_palm_toward_the_face_hides()
    {
        Load(headAt: HandAt - new Vector3(0f, 0f, 0.5f));
        _fixture.Step(3);
        // Turn the target half round about Y: the palm now faces −Z, the eyes.
        _fixture.Follow.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) * HandFixture.PalmForward;
        _fixture.Host.RunUntil(() => _events.Count == 2, 90);
        Assert.Equal(["show Right Hand", "hide Right Hand"], _events);
    }

    [Theory]
    [InlineData(0.7f, 0f, true)]
    [InlineData(0.8f, 0f, false)]   // beyond maxDistance (0.75 m)
    [InlineData(0.5f, 38f, true)]   // within acos(0.75) ≈ 41.4° of the line through the back of the hand
    [InlineData(0.5f, 45f, false)]
    public void Distance_and_angle_bound_the_gesture(float distance, float degreesOffLine, bool shows)
    {
        var angle = degreesOffLine * MathF.PI / 180f;
        Load(headAt: HandAt + new Vector3(MathF.Sin(angle), 0f, -MathF.Cos(angle)) * distance);
        _fixture.Step(5);
        Assert.Equal(shows ? ["show Right Hand"] : [], _events);
    }

    [Fact]
    public void Without_a_head_it_says_so_once_and_raises_nothing()
    {
        Load(headAt: null);
        _fixture.Step(30);
        Assert.Empty(_events);
        Assert.Single(_fixture.VelmarErrors);
    }

    private void Load(Vector3? headAt)
    {
        _fixture.Load(HandAt, scene =>
        {
            _box = HandFixture.Box(scene, "Box", HandAt + new Vector3(0f, 0f, 0.08f));
            var head = scene.CreateObject("Head", headAt ?? Vector3.Zero, Quaternion.Identity);
            var camera = head.AddComponent<Camera>();
            _look = scene.CreateObject("Wrist Look").AddComponent<WristLookEvent>();
            _look.hand = _fixture.Hand;
            _look.head = headAt is null ? null : camera;
            _look.OnShow.AddPersistentListener(h => _events.Add("show " + h.Name));
            _look.OnHide.AddPersistentListener(h => _events.Add("hide " + h.Name));
        }, hand => hand.usingHighlight = false);
    }
}
