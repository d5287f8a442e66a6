/*
 * Smoke test of the whole loop: a component built during Load must get exactly one update per
 * stepped frame, ten for ten, with one physics step in each and none during Load.
 */
using Velmar.Engine;
using Velmar.Testing;

namespace Velmar.Engine.Tests;

public sealed class SmokeTests
{
    private sealed class Counter : Component
    {
        public int Updates;

        protected internal override void OnUpdate() => Updates++;
    }

    [Fact]
    public void A_built_scene_updates_its_components_every_frame()
    {
        var host = new HeadlessHost();
        Counter counter = null!;
        host.Load(scene => counter = scene.CreateObject("A").AddComponent<Counter>());
        host.Step(10);
        Assert.Equal(10, counter.Updates);
        Assert.Equal(10, host.Time.PhysicsStepCount);
    }
}
