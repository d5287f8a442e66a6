namespace Velmar.Feedback;

/// <summary>The kinds of impact sound <see cref="ImpactClips"/> makes.</summary>
public enum ImpactMaterial
{
    /// <summary>A hollow wooden knock.</summary>
    Wood,

    /// <summary>A ringing metal clang.</summary>
    Metal,

    /// <summary>A bright glass clink.</summary>
    Glass,

    /// <summary>A soft thud (cloth, cushions).</summary>
    Soft,
}
