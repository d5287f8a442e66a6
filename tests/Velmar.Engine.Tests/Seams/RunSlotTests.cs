/*
 * Checks that a RunSlot, although held in a static field, stores its value per runtime and loses
 * it on a scene load. HeadlessHost.Do puts a host's runtime in scope for the length of a call, and
 * the tests read and write the slots through it.
 */
using Velmar.Testing;

namespace Velmar.Engine.Tests.Seams;

public sealed class RunSlotTests
{
    private static readonly RunSlot<Holder> Slot = new();
    private static readonly RunSlot<int> Count = new();

    private sealed class Holder : Component
    {
        public static Holder? Instance => Slot.Value;

        public Holder? seenAtDestroy;

        protected internal override void OnCreate() => Slot.Value = this;

        /// <summary>
        /// Keeps what the slot held during destruction, so the test can tell that clearing comes
        /// after the old scene's destroy callbacks.
        /// </summary>
        protected internal override void OnDestroy() => seenAtDestroy = Instance;
    }

    [Fact]
    public void A_slot_reads_as_none_after_every_scene_load_and_old_destroy_callbacks_still_see_it()
    {
        var host = new HeadlessHost();
        host.Scenes.Register("Empty", _ => { });
        host.Load(s => s.CreateObject("H").AddComponent<Holder>());
        var first = host.Do(() => Holder.Instance)!;
        Assert.NotNull(first);
        // Storing 0, the type's default, still counts as having a value; HasValue tells it from an
        // empty slot, which also reads 0.
        host.Do(() => Count.Value = 0);
        Assert.True(host.Do(() => Count.HasValue));

        host.Load("Empty");

        Assert.Same(first, first.seenAtDestroy);
        Assert.Null(host.Do(() => Holder.Instance));
        Assert.False(host.Do(() => Slot.HasValue || Count.HasValue));
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void Runtimes_keep_their_own_values_and_with_no_runtime_in_scope_a_slot_reads_none_and_refuses_writes()
    {
        var a = new HeadlessHost();
        var b = new HeadlessHost();
        a.Load(_ => { });
        b.Load(_ => { });
        a.Do(() => Count.Value = 1);
        b.Do(() => Count.Value = 2);

        Assert.Equal(1, a.Do(() => Count.Value));
        Assert.Equal(2, b.Do(() => Count.Value));
        Assert.False(Count.HasValue);
        Assert.Equal(0, Count.Value);
        // With no runtime in scope Clear does nothing, whereas a write throws.
        Count.Clear();
        Assert.Throws<InvalidOperationException>(() => Count.Value = 3);

        b.Do(Count.Clear);
        Assert.False(b.Do(() => Count.HasValue));
        Assert.Equal(1, a.Do(() => Count.Value));
    }
}
