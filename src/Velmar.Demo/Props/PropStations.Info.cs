using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Input.Raw;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Physics.Building;
using Velmar.Engine.Rendering;

namespace Velmar.Demo.Props;

public static partial class PropStations
{
    /// <summary>The link the information station opens unless told another.</summary>
    public const string DefaultLink = "https://example.org/";

    /// <summary>Font size the text-size setter gives the panel's body text, points.</summary>
    public const float InfoTextSize = 2.6f;

    /// <summary>The key that reloads the scene at the information station (Space, the shortcuts' default, is the simulator's primary button).</summary>
    public const Key ReloadKey = Key.Backspace;

    /// <summary>The key that quits at the information station (Escape, the shortcuts' default, releases the mouse in the window).</summary>
    public const Key QuitKey = Key.F10;

    /// <summary>
    /// An information panel on a board: an "info" touch button shows and hides its texts and swaps its picture
    /// (<see cref="TextInformation"/>, hidden at start), the body text's size is set on the first frame
    /// (<see cref="TMPSizeProtector"/>); a "link" touch button opens <paramref name="url"/> in the system browser
    /// (<see cref="OpenLink"/>: only http(s) links; headless it logs the link instead). The root carries the keyboard
    /// shortcuts (<see cref="DemoExitCondition"/>: <see cref="ReloadKey"/> reloads the scene, <see cref="QuitKey"/>
    /// quits) and a note for the scene's builder (<see cref="TextFieldInspector"/>).
    /// </summary>
    public static InfoStation BuildInfo(Scene scene, Vector3 origin, string url = DefaultLink)
    {
        var look = new Palette();
        var root = Root(scene, "Info Station", origin);
        var o = origin;
        var shortcuts = root.SceneObject.AddComponent<DemoExitCondition>();
        shortcuts.reloadKey = ReloadKey;
        shortcuts.quitKey = QuitKey;
        root.SceneObject.AddComponent<TextFieldInspector>().text =
            "Information station: the info button toggles the panel's texts, the link button opens the link set on its OpenLink.";

        var board = o + new Vector3(0f, 0f, 1.3f);
        Solid(scene, "Info Board", root, board + new Vector3(0f, 1.35f, 0.05f), new Vector3(1.4f, 0.9f, 0.04f), look.Dark);
        Solid(scene, "Info Board Post", root, board + new Vector3(0f, 0.45f, 0.05f), new Vector3(0.08f, 0.9f, 0.04f), look.Dark);
        var shown = ScenePrimitives.Part(scene, "Info Picture Shown", root, MeshPrimitives.Box(new Vector3(0.16f, 0.16f, 0.01f)), look.Green,
            board + new Vector3(-0.55f, 1.65f, 0.025f) - o, Vector3.One, Quaternion.Identity);
        var hidden = ScenePrimitives.Part(scene, "Info Picture Hidden", root, MeshPrimitives.Box(new Vector3(0.16f, 0.16f, 0.01f)), look.Stand,
            board + new Vector3(-0.55f, 1.65f, 0.025f) - o, Vector3.One, Quaternion.Identity);
        var title = Label(scene, root, board + new Vector3(0.05f, 1.65f, 0f), "About the props", 3.2f);
        var body = Label(scene, root, board + new Vector3(0f, 1.3f, 0f),
            "Every prop here is one short rule bound to a button:\nthe bowling reset, the chest lock, the platform,\nthe flying switches and the gadget-driven movers.", 4f);
        var size = body.SceneObject.AddComponent<TMPSizeProtector>();
        size.size = InfoTextSize;
        shown.SetActive(false);
        title.SceneObject.SetActive(false);
        body.SceneObject.SetActive(false);
        var info = root.SceneObject.AddComponent<TextInformation>();
        info.activateImage = shown;
        info.deactivateImage = hidden;
        info.texts = [title.SceneObject, body.SceneObject];

        var link = root.SceneObject.AddComponent<OpenLink>();
        link.URL = url;

        ButtonStand(scene, root, 0f, 0.5f, look);
        var infoButton = TouchButton(scene, root, "Info Button", -0.12f, toggle: false, new Color(0.3f, 0.85f, 0.4f), "info", look);
        infoButton.OnPressed.AddPersistentListener(info.ToggleText);
        var linkButton = TouchButton(scene, root, "Link Button", 0.12f, toggle: false, new Color(0.3f, 0.6f, 0.95f), "link", look);
        linkButton.OnPressed.AddPersistentListener(link.OpenLinkURL);

        var sign = StationSign(scene, root, new Vector3(0f, 2.3f, 2.1f),
            "INFORMATION\ninfo: show or hide the panel   link: open the page in your browser\nBackspace reloads the scene, F10 quits");
        return new InfoStation(root, info, link, size, shortcuts, infoButton, linkButton, sign);
    }
}
