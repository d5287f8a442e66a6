using System.Numerics;
using Velmar.Arena.Game;
using Velmar.Engine;
using Velmar.Engine.Input;
using Velmar.Engine.Input.Raw;
using Velmar.Engine.Physics;
using Velmar.Interaction.Core;
using Velmar.Testing;
using Velmar.Testing.Input;

namespace Velmar.Arena.Tests;

/// <summary>
/// The items room, loaded headless with scripted input: the right hand grabs on the left mouse button through the
/// generic XR link, as a player's does. Helpers put items where the palm or the flame is, so tests read the game's
/// wiring, not the room's layout.
/// </summary>
internal sealed class ItemRoomFixture
{
    public ItemRoomFixture()
    {
        Host = new HeadlessHost(configure: runtime => Script = ScriptedRawInput.Install(runtime));
        Host.Scenes.Register(ItemsScene.Name, ItemsScene.Build);
        Host.Load(ItemsScene.Name);
        Host.Step(3);
    }

    public HeadlessHost Host { get; }

    public ScriptedRawInput Script { get; private set; } = null!;

    public Scene Scene => Host.Scene;

    public Hand RightHand => Scene.FindComponents<Hand>().Single(h => !h.left);

    public Transform HeadFollower => Scene.Find(ArenaVocabulary.HeadFollowerName)!.Transform;

    public SceneObject Item(string name) => Scene.Roots.First(o => o.Name == name && o.ActiveInHierarchy);

    /// <summary>Puts <paramref name="item"/> in front of the right palm and grabs it with the trigger.</summary>
    public Grabbable Grab(SceneObject item)
    {
        var hand = RightHand;
        var grabbable = item.GetComponent<Grabbable>()!;
        var palm = hand.palmTransform!;
        grabbable.body!.Position = palm.Position + palm.Forward * 0.05f;
        grabbable.body.Velocity = Vector3.Zero;
        Host.Step(5);
        Script.Press(MouseButton.Left);
        Host.RunUntil(() => hand.holdingObj == grabbable && hand.grabbed, 90);
        Assert.Same(grabbable, hand.holdingObj);
        return grabbable;
    }

    /// <summary>
    /// Takes the right controller off its tracking and carries it (and so the hand chasing it) until what the hand holds
    /// is at <paramref name="target"/>, as a player's arm brings it there; the hand lags, so this steps half a second.
    /// </summary>
    public void BringHeldTo(Vector3 target)
    {
        var controller = Scene.Find("Right Controller")!.Transform;
        controller.SceneObject.GetComponent<TrackedPoseDriver>()!.Enabled = false;
        var held = RightHand.holdingObj!.Transform;
        for (var i = 0; i < 3; i++)
        {
            controller.Position += target - held.Position;
            Host.RunFor(0.5f);
        }
    }

    /// <summary>Lets go of the trigger and steps until the right hand has released.</summary>
    public void Release()
    {
        Script.Release(MouseButton.Left);
        Host.RunUntil(() => RightHand.holdingObj is null, 30);
    }

    /// <summary>Holds <paramref name="body"/> still for a few steps with its <paramref name="lightable"/> part on the held lighter's flame.</summary>
    public void TouchFlame(RigidBody body, Transform lightable)
    {
        var flame = Scene.FindComponents<Lighter>().Single(l => l.IsLit).fire!.Transform;
        body.UseGravity = false;
        for (var i = 0; i < 4; i++)
        {
            body.Position += flame.Position - lightable.Position;
            body.Velocity = Vector3.Zero;
            Host.Step();
        }
    }
}
