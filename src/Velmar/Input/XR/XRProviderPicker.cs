using Velmar.Engine;
using Velmar.Engine.Input.XR;

namespace Velmar.Input.XR;

/// <summary>
/// Chooses, on its first frame, which of two hand offset sets is active from the XR providers (runtime back ends)
/// loaded: when a loaded provider is named <see cref="providerName"/> (or any is loaded and the name is empty),
/// <see cref="enableMe"/> takes over the calibration difference from <see cref="disableMe"/>
/// (<see cref="XRHandOffset.AdjustPositions"/>), is enabled, and <see cref="disableMe"/> is disabled. Otherwise
/// nothing changes (said once in the log, naming the providers that are loaded).
/// </summary>
public class XRProviderPicker : Component
{
    /// <summary>Scene setting: the provider waited for, compared exactly; empty: any provider.</summary>
    public string providerName = "";

    /// <summary>Scene setting: the offset set made active when the provider is loaded.</summary>
    public XRHandOffset? enableMe;

    /// <summary>Scene setting: the offset set switched off when the provider is loaded.</summary>
    public XRHandOffset? disableMe;

    /// <summary>Set on the first frame when a matching provider is loaded.</summary>
    public bool hasProvider;

    /// <inheritdoc />
    protected override void OnStart()
    {
        var loaded = Runtime.GetService<XRDevices>()?.LoadedProviders ?? [];
        foreach (var loader in loaded)
        {
            if (string.IsNullOrEmpty(providerName) || providerName == loader)
            {
                hasProvider = true;
            }
        }

        if (!hasProvider)
        {
            var names = loaded.Count == 0 ? "none" : string.Join(", ", loaded);
            Log.WriteOnce(LogSeverity.Warning, (this, "no provider"),
                $"{VelmarReport.Prefix}XRProviderPicker '{SceneObject.Name}': no loaded XR provider is named '{providerName}' (loaded: {names}); both hand offset sets stay as they are.",
                this);
            return;
        }

        if (!enableMe.Exists())
        {
            VelmarReport.Once(this, "no enableMe", $"XRProviderPicker '{SceneObject.Name}' has no enableMe; nothing is switched.");
            return;
        }

        enableMe.AdjustPositions(disableMe);
        enableMe.Enabled = true;
        if (disableMe.Exists())
        {
            disableMe.Enabled = false;
        }
    }
}
