using System.Numerics;
using Velmar.Arena.Game;
using Velmar.Engine;
using Velmar.Engine.Animation;
using Velmar.Engine.Mathematics;

namespace Velmar.Arena.Content;

/// <summary>
/// The goon's animator controller: "Walk" (looping) → "Attack" once "IsAttacking" is set → "Dead" after the attack
/// has played three times; from any state "Dying" once "IsDying" is set → "Dead" when it has played. The motions pose
/// the figure's parts by name ("Body", "Head", "Arm L", "Arm R", "Leg L", "Leg R"), so the animation is procedural.
/// </summary>
public static class GoonAnimation
{
    /// <summary>Seconds of one attack swing.</summary>
    public const float AttackLength = 0.8f;

    /// <summary>Seconds the dying fall takes.</summary>
    public const float DyingLength = 1.2f;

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

    private static void PoseWalk(Transform root, float t)
    {
        var swing = MathF.Sin(t * MathF.Tau) * 35f;
        Turn(root, "Leg L", swing, 0f);
        Turn(root, "Leg R", -swing, 0f);
        Turn(root, "Arm L", -swing * 0.8f, 0f);
        Turn(root, "Arm R", swing * 0.8f, 0f);
        Turn(root, "Body", 0f, MathF.Sin(t * MathF.Tau * 2f) * 4f);
    }

    private static void PoseAttack(Transform root, float t)
    {
        // Three overhand swings of both arms.
        var phase = t * 3f % 1f;
        var raise = phase < 0.6f ? MathX.Lerp(0f, -150f, phase / 0.6f) : MathX.Lerp(-150f, -40f, (phase - 0.6f) / 0.4f);
        Turn(root, "Arm L", raise, 0f);
        Turn(root, "Arm R", raise, 0f);
        Turn(root, "Leg L", 0f, 0f);
        Turn(root, "Leg R", 0f, 0f);
        Turn(root, "Body", phase < 0.6f ? -8f : 15f, 0f);
    }

    private static void PoseDying(Transform root, float t)
    {
        var fall = MathX.Clamp01(t * 1.4f);
        Turn(root, "Body", fall * 85f, 0f);
        Turn(root, "Arm L", -fall * 60f, -fall * 30f);
        Turn(root, "Arm R", -fall * 60f, fall * 30f);
        Turn(root, "Leg L", 0f, 0f);
        Turn(root, "Leg R", 0f, 0f);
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
