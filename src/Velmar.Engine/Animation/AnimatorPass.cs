/*
 * Copies the scene's registered animators into a reused list, then advances each still-active one
 * by the same frame time.
 */
namespace Velmar.Engine.Animation;

/// <summary>Evaluates every enabled animator of a scene once per frame, after the frame updates.</summary>
public sealed class AnimatorPass(Scene scene) : SceneSystem(scene)
{
    private readonly List<Animator> _snapshot = [];

    /// <inheritdoc />
    protected internal override void OnFrameUpdated()
    {
        var animators = Scene.GetService<ComponentSet<Animator>>();
        if (animators is null || animators.Count == 0)
        {
            return;
        }

        _snapshot.Clear();
        // Pose code may enable or disable animators, which edits the set, so the loop walks a
        // copy.
        animators.CopyTo(_snapshot);
        var dt = Scene.Time.FrameTime;
        foreach (var animator in _snapshot)
        {
            // An animator evaluated earlier in this loop may have disabled this one.
            if (!animator.IsActiveAndEnabled)
            {
                continue;
            }

            EventGuard.Invoke(Scene.Log, static s => s.animator.Evaluate(s.dt), (animator, dt), animator);
        }

        // Keeps the list from holding removed animators between frames.
        _snapshot.Clear();
    }
}
