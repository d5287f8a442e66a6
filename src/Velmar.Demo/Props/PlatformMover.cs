using System.Numerics;
using Velmar.Engine;

namespace Velmar.Demo.Props;

/// <summary>
/// A platform that sweeps from where it stands on the first frame to <see cref="toRange"/> away and back, forever.
/// Its clock advances by one physics step length per rendered frame (at the end of the frame), so a sweep takes
/// <see cref="time"/> / step length frames, whatever the frame rate; each sweep ends exactly at its end.
/// </summary>
/// <remarks>
/// Positions are world. The platform is moved through its node: give it a kinematic body so the player body rides it.
/// A <see cref="time"/> that is not above 0 puts the platform at each end in turn, one frame each (reported once).
/// </remarks>
public class PlatformMover : Component
{
    /// <summary>Scene setting: the offset of the far end from the start, metres (world).</summary>
    public Vector3 toRange;

    /// <summary>Scene setting: how long one sweep takes, in the platform's clock (seconds).</summary>
    public float time = 1f;

    /// <summary>The world position on the first frame.</summary>
    public Vector3 startPos;

    /// <summary>First frame: the position is remembered and the sweeps start.</summary>
    protected override void OnStart()
    {
        startPos = Transform.Position;
        StartRoutine(Sweeps());
    }

    private IEnumerator<Wait> Sweeps()
    {
        // The first frame shows the start; each frame after it advances the clock by one step.
        yield return Wait.EndOfFrame;
        while (true)
        {
            if (!(time > 0f) || !(Time.PhysicsStepLength > 0f))
            {
                // A sweep of no length would never wait: the routine would spin the frame forever.
                VelmarReport.Once(this, "no sweep time", $"{nameof(PlatformMover)} on '{SceneObject.Name}' has a sweep time of {time} s at a step of {Time.PhysicsStepLength} s; it jumps between its ends.");
                Transform.Position = startPos + toRange;
                yield return Wait.EndOfFrame;
                Transform.Position = startPos;
                yield return Wait.EndOfFrame;
                continue;
            }

            // The clock advances by whole steps (counted, not summed: a float sum of 50 × 0.02 falls just short of 1
            // and would add a frame standing still at each end); the last frame of a sweep is exactly at its end.
            var frames = Math.Max(1, (int)MathF.Ceiling((time / Time.PhysicsStepLength) - 1e-3f));
            for (var i = 1; i <= frames; i++)
            {
                Transform.Position = startPos + (toRange * Share(i, frames));
                yield return Wait.EndOfFrame;
            }

            var end = startPos + toRange;
            for (var i = 1; i <= frames; i++)
            {
                Transform.Position = end - (toRange * Share(i, frames));
                yield return Wait.EndOfFrame;
            }
        }
    }

    private float Share(int frame, int frames) => frame == frames ? 1f : MathF.Min(frame * Time.PhysicsStepLength / time, 1f);
}
