using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Mathematics;
using Velmar.Engine.UI;
using Velmar.Rigs;
using Velmar.Testing;
using Velmar.UI;

namespace Velmar.Tests.UI;

/// <summary>
/// A 1 m canvas of 1000 × 1000 px facing the origin from z = 1, a panel filling it and a button in its middle (about
/// 500 ± 100, 500 ± 28 px), and canvas pointers on
/// "Hand" objects at the origin built by the shared pointer rig.
/// </summary>
internal sealed class PointerFixture
{
    public HeadlessHost Host { get; } = new();

    public Canvas Canvas { get; private set; } = null!;

    public Button Button { get; private set; } = null!;

    public List<HandCanvasPointer> Pointers { get; } = [];

    public int Clicks { get; private set; }

    public PointerFixture Load(int pointers = 1, Action<Scene, PointerFixture>? extra = null)
    {
        Host.Load(scene =>
        {
            Canvas = Canvas.Create(scene.CreateObject("Panel", new Vector3(0f, 0f, 1f), Quaternion.Identity), 1000f, 1000f);
            Canvas.Add(new Panel("Background")).Stretch();
            Button = Canvas.Add(new Button("Go"));
            Button.onClick.AddListener(() => Clicks++);
            for (var i = 0; i < pointers; i++)
            {
                var hand = scene.CreateObject($"Hand {i}", Vector3.Zero, Quaternion.Identity);
                Pointers.Add(CanvasPointerRig.Build(scene, hand.Transform));
            }

            extra?.Invoke(scene, this);
        });
        Host.Step();
        return this;
    }

    /// <summary>Turns pointer <paramref name="index"/>'s hand to look at canvas pixel <paramref name="pixel"/>.</summary>
    public void Aim(int index, Vector2 pixel) => AimAt(index, Canvas.CanvasToWorld(pixel));

    /// <summary>Turns pointer <paramref name="index"/>'s hand to look at a world point.</summary>
    public void AimAt(int index, Vector3 target)
    {
        var hand = Pointers[index].Transform.Parent!;
        hand.Rotation = Quaternion.LookRotation(target - hand.Position, Vector3.UnitY);
    }

    /// <summary>Turns pointer <paramref name="index"/> away from every canvas.</summary>
    public void AimAway(int index) => AimAt(index, new Vector3(0f, 0f, -1f));

    public bool LineShown(int index) => Pointers[index].lineRenderer!.Enabled;

    public bool MarkerShown(int index) => Pointers[index].hitPointMarker!.ActiveSelf;
}
