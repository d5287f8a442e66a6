/*
 * Assembles a small hierarchy of primitives and attaches an animator whose states move it by child
 * name. Build creates the parts, and the shared controller, made once with the class, finds them
 * again through paths such as "Hips/ArmR", so object names and paths must change together. Idle
 * and Jump are computed by Breathe and Hop, which write through Set; Wave is keyframed. The two
 * bool parameters are driven from outside: ShowcaseDirector toggles the wave, requests hops and
 * clears each request.
 */
using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Animation;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Physics.Building;
using Velmar.Engine.Rendering;

namespace Velmar.Demo.Showcase;

/// <summary>
/// A figure of rigid parts posed by an animator: Idle (breathing), Wave (right arm raised, waving; keyframed) while
/// <c>IsWaving</c> holds, and Jump (a hop, once) whenever <c>IsJumping</c> is set, back to Idle after one pass.
/// </summary>
public static class ShowcaseFigure
{
    /// <summary>Name of the waving parameter.</summary>
    public const string IsWaving = "IsWaving";

    /// <summary>Name of the jumping parameter.</summary>
    public const string IsJumping = "IsJumping";

    /// <summary>The controller every figure shares.</summary>
    public static AnimatorController Controller { get; } = CreateController();

    /// <summary>Builds a figure standing at <paramref name="position"/>, facing the default camera (−Z).</summary>
    public static Animator Build(Scene scene, Vector3 position)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var root = scene.CreateObject("Figure");
        root.Transform.Position = position;
        root.Transform.Rotation = Quaternion.FromEuler(0f, 200f, 0f);
        var skin = new Material("Figure skin", new Color(0.95f, 0.78f, 0.62f));
        var cloth = new Material("Figure cloth", new Color(0.2f, 0.35f, 0.7f));
        var hips = scene.CreateObject("Hips", root.Transform);
        hips.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
        Part(scene, "Torso", hips.Transform, PrimitiveShape.Capsule, new Vector3(0f, 0.38f, 0f), new Vector3(0.5f, 0.32f, 0.32f), cloth);
        Part(scene, "Head", hips.Transform, PrimitiveShape.Sphere, new Vector3(0f, 0.95f, 0f), Vector3.One * 0.34f, skin);
        Limb(scene, "ArmL", hips.Transform, new Vector3(-0.32f, 0.68f, 0f), 0.55f, skin);
        Limb(scene, "ArmR", hips.Transform, new Vector3(0.32f, 0.68f, 0f), 0.55f, skin);
        Limb(scene, "LegL", hips.Transform, new Vector3(-0.13f, 0f, 0f), 0.85f, cloth);
        Limb(scene, "LegR", hips.Transform, new Vector3(0.13f, 0f, 0f), 0.85f, cloth);

        // The label hangs from the root, not the hips, so it stays still while the body breathes
        // or hops. ShowcaseDirector looks for a TextDisplay among the figure's children and writes
        // the state name into it.
        var label = scene.CreateObject("State label", root.Transform);
        label.Transform.LocalPosition = new Vector3(0f, 2.25f, 0f);
        var text = label.AddComponent<TextDisplay>();
        text.FontSize = 16f;
        text.FaceCamera = true;
        text.Color = new Color(0.8f, 1f, 0.8f);

        var animator = root.AddComponent<Animator>();
        animator.Controller = Controller;
        return animator;
    }

    private static void Part(Scene scene, string name, Transform parent, PrimitiveShape shape, Vector3 position, Vector3 scale, Material material) =>
        ScenePrimitives.Part(scene, name, parent, shape, material, position, scale);

    // A limb is a pivot at the joint with a hanging capsule under it, so turning the pivot swings the limb.
    private static void Limb(Scene scene, string name, Transform parent, Vector3 joint, float length, Material material)
    {
        var pivot = scene.CreateObject(name, parent);
        pivot.Transform.LocalPosition = joint;
        // Centring the capsule half a length below the pivot puts its top at the joint: a 0.85 leg
        // is centred at -0.425 and reaches 0.85 down, which from hips at 0.9 leaves the foot 0.05
        // above the floor.
        Part(scene, name + " mesh", pivot.Transform, PrimitiveShape.Capsule, new Vector3(0f, -length * 0.5f, 0f), new Vector3(0.15f, length * 0.5f, 0.15f), material);
    }

    private static AnimatorController CreateController()
    {
        var controller = new AnimatorController("Figure").AddBool(IsWaving).AddBool(IsJumping);
        var layer = controller.AddLayer();
        layer.AddState("Idle", motion: new ProceduralMotion(2.4f, Breathe));
        // The first and last keys are both 150 degrees, so the loop has no jump; the arm dips to
        // 115 halfway. Only the arms have tracks here.
        var wave = new KeyframeMotion(1.2f)
            .Track("Hips/ArmR", MotionChannel.RotationZ, new Curve(new Keyframe(0f, 150f), new Keyframe(0.6f, 115f), new Keyframe(1.2f, 150f)))
            .Track("Hips/ArmR", MotionChannel.RotationX, Curve.Constant(0f))
            .Track("Hips/ArmL", MotionChannel.RotationZ, Curve.Constant(-8f));
        layer.AddState("Wave", motion: wave);
        layer.AddState("Jump", motion: new ProceduralMotion(0.8f, Hop), loop: false);
        // States are indexed in the order they were added: 0 is Idle, 1 is Wave, 2 is Jump.
        // Inserting a state earlier would attach these transitions to the wrong ones.
        layer.States[0].AddTransition("Wave").When(IsWaving);
        layer.States[1].AddTransition("Idle").When(IsWaving, false);
        // Nothing here resets the parameter. ShowcaseDirector sets it false once it sees the Jump
        // state; left true, it would ask for another hop after the return to Idle.
        layer.AddAnyStateTransition("Jump").When(IsJumping);
        layer.States[2].AddTransition("Idle").AfterExitTime(1f);
        controller.Validate();
        return controller;
    }

    /// <summary>
    /// One full sine per pass, so u = 0 and u = 1 give the same pose and the loop is seamless. The
    /// legs do not move, but are written anyway so that no bend from Hop remains.
    /// </summary>
    private static void Breathe(Transform root, float u)
    {
        var s = MathF.Sin(u * MathF.Tau);
        Set(root, "Hips", t => t.LocalPosition = new Vector3(0f, 0.9f + 0.015f * s, 0f));
        Set(root, "Hips/ArmL", t => t.LocalRotation = Quaternion.FromEuler(4f * s, 0f, -6f));
        Set(root, "Hips/ArmR", t => t.LocalRotation = Quaternion.FromEuler(-4f * s, 0f, 6f));
        Set(root, "Hips/LegL", t => t.LocalRotation = Quaternion.Identity);
        Set(root, "Hips/LegR", t => t.LocalRotation = Quaternion.Identity);
    }

    private static void Hop(Transform root, float u)
    {
        // A parabola that is 0 at both ends and 1 at u = 0.5, so the hop starts and lands in the
        // rest position. At the peak the hips reach 0.9 + 0.45 = 1.35.
        var h = 4f * u * (1f - u);
        Set(root, "Hips", t => t.LocalPosition = new Vector3(0f, 0.9f + 0.45f * h, 0f));
        Set(root, "Hips/ArmL", t => t.LocalRotation = Quaternion.FromEuler(0f, 0f, -70f * h));
        Set(root, "Hips/ArmR", t => t.LocalRotation = Quaternion.FromEuler(0f, 0f, 70f * h));
        Set(root, "Hips/LegL", t => t.LocalRotation = Quaternion.FromEuler(-25f * h, 0f, 0f));
        Set(root, "Hips/LegR", t => t.LocalRotation = Quaternion.FromEuler(-25f * h, 0f, 0f));
    }

    /// <summary>
    /// Walks down from the root one name at a time. A missing child turns t into null for the rest
    /// of the walk, and the pose is then skipped without an error.
    /// </summary>
    private static void Set(Transform root, string path, Action<Transform> pose)
    {
        var t = root;
        foreach (var part in path.Split('/'))
        {
            t = t?.FindChild(part);
        }

        if (t is not null)
        {
            pose(t);
        }
    }
}
