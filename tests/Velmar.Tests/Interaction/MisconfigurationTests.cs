/*
 * Loads incomplete scenes into a bare HeadlessHost, runs them and checks the number and the text
 * of the logged errors. Only the static builders of HandFixture are used, since its ready-made
 * hand would have no part missing. Running many steps matters in each test: an error raised per
 * frame would break the single-entry check.
 */
using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Physics;
using Velmar.Interaction.Core;
using Velmar.Testing;

namespace Velmar.Tests.Interaction;

/// <summary>A scene fault is one "VELMAR: " line, however many frames run; it never throws per frame.</summary>
public sealed class MisconfigurationTests
{
    [Theory]
    [InlineData("no body", "has no RigidBody")]
    [InlineData("no palm", "has no palmTransform")]
    [InlineData("no fingers", "has no fingers")]
    public void A_hand_missing_a_part_is_reported_once_and_the_scene_runs_on(string fault, string message)
    {
        var host = new HeadlessHost();
        host.Load(s =>
        {
            // With the layers named, the part left out below is the only fault in the scene.
            HandFixture.NameLayers(s);
            var follow = s.CreateObject("Controller").Transform;
            var obj = s.CreateObject("Hand");
            // Each fault string skips exactly one of the three parts, so the message found can be
            // matched to it.
            if (fault != "no body")
            {
                obj.AddComponent<RigidBody>().Mass = 1f;
            }

            var hand = obj.AddComponent<Hand>();
            hand.follow = follow;
            if (fault != "no palm")
            {
                hand.palmTransform = s.CreateObject("Palm", obj.Transform).Transform;
            }

            if (fault != "no fingers")
            {
                hand.fingers = [HandFixture.BuildFinger(s, obj.Transform)];
            }
        });

        host.Step(60);
        // A grab press halfway through drives the hand's grab path as well; neither it nor the 60
        // steps after it may add a second line.
        host.Scene.FindComponent<Hand>()!.Grab();
        host.Step(60);

        var lines = host.Log.Errors.Select(e => e.Message).ToList();
        var line = Assert.Single(lines);
        Assert.StartsWith("VELMAR: ", line, StringComparison.Ordinal);
        Assert.Contains(message, line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_grabbable_without_a_body_says_so_and_stays()
    {
        var host = new HeadlessHost();
        host.Load(s =>
        {
            HandFixture.NameLayers(s);
            s.CreateObject("Loose").AddComponent<Grabbable>();
        });
        host.Step(10);

        var entry = Assert.Single(host.Log.Errors);
        // Compared in full, including the space before the line break; this message does not carry
        // the "VELMAR: " prefix.
        Assert.Equal("RIGIDBODY MISSING FROM GRABBABLE: Loose \nPlease add/attach a rigidbody", entry.Message);
        // The entry also has to point at the faulty object, not just name it in the text.
        Assert.Equal("Loose", entry.Context!.Name);
        Assert.True(host.Scene.Find("Loose").Exists());
    }

    [Fact]
    public void Grabbables_move_off_the_default_layer_and_a_scene_without_the_layer_is_told_once()
    {
        var named = new HeadlessHost();
        Grabbable box = null!;
        named.Load(s =>
        {
            HandFixture.NameLayers(s);
            box = HandFixture.Box(s, "Box", Vector3.Zero);
        });
        named.Step();
        Assert.Equal(HandFixture.GrabbableLayer, box.SceneObject.Layer);

        // A second host whose layers are not named. Its error must appear once although the box
        // lives through ten steps.
        var bare = new HeadlessHost();
        bare.Load(s =>
        {
            HandFixture.Box(s, "One", Vector3.Zero);
        });
        bare.Step(10);
        var line = Assert.Single(bare.Log.Errors);
        Assert.StartsWith("VELMAR: ", line.Message, StringComparison.Ordinal);
    }
}
