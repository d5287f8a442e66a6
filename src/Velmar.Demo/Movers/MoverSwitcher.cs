using Velmar.Engine;
using Velmar.Engine.Input;
using Velmar.Engine.Input.Raw;

namespace Velmar.Demo.Movers;

/// <summary>
/// Chooses which bay of the movers scene the player drives: keys F8, F9 and F10 pick the first, second and third bay (1 to
/// 3 select hands in the simulator). Only the chosen bay's camera, mover and controller links are enabled, so the
/// simulator's sticks and buttons reach that rig alone.
/// </summary>
public sealed class MoverSwitcher : Component
{
    private static readonly Key[] Keys = [Key.F8, Key.F9, Key.F10];

    /// <summary>Scene setting: the bays, in key order.</summary>
    public List<MoverBay> bays = [];

    /// <summary>Index of the bay being driven.</summary>
    public int active;

    /// <summary>Drives bay <paramref name="index"/> (out of range: ignored) and sets the others aside.</summary>
    public void Select(int index)
    {
        if (index < 0 || index >= bays.Count)
        {
            return;
        }

        active = index;
        for (var i = 0; i < bays.Count; i++)
        {
            bays[i].SetActive(i == index);
        }
    }

    /// <inheritdoc />
    protected override void OnStart() => Select(active);

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (Runtime.GetSystem<XRInputSystem>()?.Raw is not { } raw)
        {
            return;
        }

        for (var i = 0; i < Keys.Length; i++)
        {
            if ((raw[Keys[i]] & RawButton.WentDown) != 0)
            {
                Select(i);
            }
        }
    }
}
