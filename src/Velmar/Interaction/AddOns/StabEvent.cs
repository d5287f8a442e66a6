namespace Velmar.Interaction.AddOns;

/// <summary>A stab started or ended: <paramref name="stabber"/> is (or was) stuck in <paramref name="stab"/>.</summary>
public delegate void StabEvent(Stabber stabber, Stabbable stab);
