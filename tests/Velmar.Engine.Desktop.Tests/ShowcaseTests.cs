/*
 * Plays the showcase scene for 720 steps without a window and checks that its parts really move.
 * Each step adds to sets, a counter and a flag, because animation states, bending and landing
 * sparks show up at different moments; the assertions after the loop judge the whole run. Sounds
 * go to a recording output instead of a device.
 */
using Velmar.Demo;
using Velmar.Demo.Showcase;
using Velmar.Engine.Animation;
using Velmar.Engine.Audio;
using Velmar.Engine.Overlay;
using Velmar.Engine.Particles;
using Velmar.Engine.Rendering;
using Velmar.Testing;

namespace Velmar.Engine.Desktop.Tests;

public sealed class ShowcaseTests
{
    [Fact]
    public void The_showcase_runs_headless_cycling_the_figure_firing_sparks_and_playing_sounds()
    {
        var host = new HeadlessHost();
        var output = new RecordingAudioOutput();
        // The output is set before the scene loads, so that sounds started during loading reach it
        // too.
        host.Runtime.SetService<IAudioOutput>(output);
        DemoScenes.Register(host.Scenes);
        host.Load(ShowcaseScene.Name);
        var figure = host.Scene.Find("Figure")!.GetComponent<Animator>()!;
        var sparks = host.Scene.Find("Sparks")!.GetComponent<ParticleSystem>()!;
        var reed = host.Scene.Find("Reed")!.GetComponent<SkinnedMeshRenderer>()!;
        var tipXs = new HashSet<float>();
        var states = new HashSet<string>();
        var sparkFrames = 0;
        var landed = false;

        for (var i = 0; i < 8 * 90; i++)
        {
            host.Step();
            states.Add(figure.GetCurrentStateInfo(0).Name);
            if (i % 30 == 0)
            {
                // Sampled every 30th step, which gives 24 readings; rounding to two decimals keeps
                // tiny drift from counting as a new position.
                tipXs.Add(MathF.Round(reed.DrawMesh!.Bounds.Max.X, 2));
            }
            if (sparks.ParticleCount > 0)
            {
                sparkFrames++;
                foreach (var p in sparks.Particles)
                {
                    // One spark seen just above the floor in any step is enough, while one that
                    // has fallen below height 0 does not count.
                    landed |= p.Position.Y < 0.05f && p.Position.Y >= 0f;
                }
            }
        }

        Assert.Empty(host.Log.Errors);
        Assert.Equal(["Idle", "Jump", "Wave"], states.Order());
        Assert.True(sparkFrames > 90);
        Assert.True(reed.IsSkinned);
        Assert.True(tipXs.Count > 5, "the reed's skinned mesh should bend as its bones sway");
        Assert.True(landed, "sparks should come to rest on the floor's collider");
        Assert.Contains(output.Plays, p => p.Clip == ShowcaseSounds.Burst);
        Assert.Contains(ScreenOverlay.Of(host.Runtime).Commands, c => c.Text == "Velmar engine showcase");
        Assert.True(RenderWorld.Of(host.Scene).Renderers.Count > 150);
    }
}
