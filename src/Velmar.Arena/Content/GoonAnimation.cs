using System.Numerics;
using Velmar.Arena.Game;
using Velmar.Engine;
using Velmar.Engine.Animation;
using Velmar.Engine.Mathematics;

namespace Velmar.Arena.Content;

/// <summary>
/// The goon's animator controller: "Walk" (looping) → "Attack" once "IsAttacking" is set → "Dead" after the attack
/// has played three swings; from any state "Dying" once "IsDying" is set → "Dead" when it has played. The motions pose
/// the figure's parts by name (<see cref="ModelNode"/>, <see cref="BodyNode"/>, the arms and legs), so the animation
/// is procedural; the model node is kept facing the goon's target, whatever rotation the game gave the goon.
/// </summary>
public static class GoonAnimation
{
    /// <summary>Seconds of one attack swing.</summary>
    public const float AttackLength = 0.8f;

    /// <summary>Seconds the dying fall takes.</summary>
    public const float DyingLength = 1.2f;

    /// <summary>The node holding the figure; turned toward the goon's target.</summary>
    public const string ModelNode = "Model";

    /// <summary>The hips, parent of the torso, head and arms.</summary>
    public const string BodyNode = "Body";

    /// <summary>Left shoulder.</summary>
    public const string LeftArm = "Arm L";

    /// <summary>Right shoulder.</summary>
    public const string RightArm = "Arm R";

    /// <summary>Left hip.</summary>
    public const string LeftLeg = "Leg L";

    /// <summary>Right hip.</summary>
    public const string RightLeg = "Leg R";

    /// <summary>Builds a fresh controller (scene content: one per scene load).</summary>
    public static AnimatorController CreateController()
    {
        var controller = new AnimatorController("Goon")
            .AddBool(ArenaVocabulary.IsAttacking)
            .AddBool(ArenaVocabulary.IsDying);
        var layer = controller.AddLayer();
        var walk = layer.AddState("Walk", 0.9f, new ProceduralMotion(0.9f, PoseWalk));
        var attack = layer.AddState("Attack", AttackLength * 3f, new ProceduralMotion(AttackLength * 3f, PoseAttack), loop: false);
        var dying = layer.AddState("Dying", DyingLength, new ProceduralMotion(DyingLength, PoseDying), loop: false);
        layer.AddState(ArenaVocabulary.DeadState, 1f, new ProceduralMotion(1f, (root, _) => PoseDying(root, 1f)), loop: false);

        walk.AddTransition("Attack").When(ArenaVocabulary.IsAttacking);
        attack.AddTransition(ArenaVocabulary.DeadState).AfterExitTime(1f);
        layer.AddAnyStateTransition("Dying").When(ArenaVocabulary.IsDying);
        dying.AddTransition(ArenaVocabulary.DeadState).AfterExitTime(1f);
        controller.Validate();
        return controller;
    }

    // The figure faces +Z inside its model node; limbs swing about local X.
    private static void PoseWalk(Transform root, float t)
    {
        FaceTarget(root);
        var swing = MathF.Sin(t * MathF.Tau) * 35f;
        Turn(root, LeftLeg, swing, 0f);
        Turn(root, RightLeg, -swing, 0f);
        Turn(root, LeftArm, -swing * 0.8f, 0f);
        Turn(root, RightArm, swing * 0.8f, 0f);
        Turn(root, BodyNode, 4f + MathF.Sin(t * MathF.Tau * 2f) * 3f, 0f);
    }

    private static void PoseAttack(Transform root, float t)
    {
        // Three overhand swings of both arms.
        FaceTarget(root);
        var phase = t * 3f % 1f;
        var raise = phase < 0.6f ? MathX.Lerp(0f, -160f, phase / 0.6f) : MathX.Lerp(-160f, -50f, (phase - 0.6f) / 0.4f);
        Turn(root, LeftArm, raise, 0f);
        Turn(root, RightArm, raise, 0f);
        Turn(root, LeftLeg, 0f, 0f);
        Turn(root, RightLeg, 0f, 0f);
        Turn(root, BodyNode, phase < 0.6f ? -8f : 18f, 0f);
    }

    private static void PoseDying(Transform root, float t)
    {
        // Topples backward, arms flung out.
        var fall = MathX.Clamp01(t * 1.4f);
        Turn(root, BodyNode, -fall * 80f, 0f);
        Turn(root, LeftArm, -fall * 30f, -fall * 70f);
        Turn(root, RightArm, -fall * 30f, fall * 70f);
        Turn(root, LeftLeg, fall * 20f, 0f);
        Turn(root, RightLeg, fall * 25f, 0f);
    }

    /// <summary>Turns the model node about up so the figure looks at the goon's target.</summary>
    private static void FaceTarget(Transform root)
    {
        var goon = root.SceneObject.GetComponent<GoonAttack>();
        var model = Find(root, ModelNode);
        if (goon is null || model is null)
        {
            return;
        }

        var local = root.InverseTransformDirection(goon.targetPos - root.Position);
        if (local.X * local.X + local.Z * local.Z > 1e-6f)
        {
            model.LocalRotation = Quaternion.LookRotation(new Vector3(local.X, 0f, local.Z), Vector3.UnitY);
        }
    }

    private static void Turn(Transform root, string part, float pitch, float roll)
    {
        var node = Find(root, part);
        if (node is not null)
        {
            node.LocalRotation = Quaternion.FromEuler(pitch, 0f, roll);
        }
    }

    private static Transform? Find(Transform root, string name)
    {
        if (string.Equals(root.Name, name, StringComparison.Ordinal))
        {
            return root;
        }

        foreach (var child in root.Children)
        {
            var found = Find(child, name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }
}
