using Velmar.Engine;

namespace Velmar;

/// <summary>
/// The framework's settings asset, handed out by the engine's resource registry under <see cref="ResourceName"/>.
/// A scene (or the app) registers it; a registry without one yields none and the defaults below stand.
/// </summary>
public sealed class VelmarSettings
{
    /// <summary>The resource name the asset is loaded by.</summary>
    public const string ResourceName = "VelmarSettings";

    /// <summary>The set-up tooling is not to run again.</summary>
    public bool ignoreSetup;

    /// <summary>The chosen quality level; −1 means none chosen.</summary>
    public float quality = -1f;

    /// <summary>The asset registered under "VelmarSettings" in <paramref name="resources"/>, or none.</summary>
    public static VelmarSettings? Load(ResourceRegistry resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        return resources.Load<VelmarSettings>(ResourceName);
    }

    /// <summary>Registers a fresh asset under "VelmarSettings" unless one is registered already.</summary>
    public static void RegisterDefault(ResourceRegistry resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        if (!resources.Contains(ResourceName))
        {
            resources.Register(ResourceName, static () => new VelmarSettings());
        }
    }

    /// <summary>
    /// Loads the asset "VelmarSettings" of the running engine and puts it back to its defaults
    /// (<see cref="ignoreSetup"/> false, <see cref="quality"/> −1). Nothing happens when there is no asset.
    /// </summary>
    public static void ClearSettings() => ClearSettings(Runtime.Current?.Resources);

    /// <summary>As <see cref="ClearSettings()"/>, on the given registry.</summary>
    public static void ClearSettings(ResourceRegistry? resources)
    {
        if (resources is not null && Load(resources) is { } settings)
        {
            settings.ignoreSetup = false;
            settings.quality = -1f;
        }
    }
}
