/*
 * Drives the lobby's menus by clicking buttons and setting toggles and sliders in code, without a
 * hand or pointer. Lobby registers two scenes and loads the first; Element finds a control by
 * canvas and name through All, which walks the canvas tree. Effects are then read from the active
 * scene, the session settings and the player's body. A load replaces the scene, so controls and
 * player have to be looked up again after it.
 */
using Velmar.Demo.Lobby;
using Velmar.Engine;
using Velmar.Engine.UI;
using Velmar.Locomotion;
using Velmar.Rigs;
using Velmar.Testing;

namespace Velmar.Tests.Demo;

/// <summary>The lobby's menus: every other scene of the catalog is one choice and a load away; settings last the session.</summary>
public sealed class LobbyMenuTests
{
    /// <summary>
    /// The second scene is registered with a description, which the menu test later expects to read
    /// on the canvas.
    /// </summary>
    private static HeadlessHost Lobby()
    {
        var host = new HeadlessHost(90f, physicsRate: 90f, seed: 3);
        host.Scenes.Register(LobbyScene.Name, LobbyScene.Build);
        host.Scenes.Register("Elsewhere", scene => scene.CreateObject("Marker"), "a scene to go to");
        host.Load(LobbyScene.Name);
        host.Step(2);
        return host;
    }

    /// <summary>
    /// Fails with an exception if the name is absent or belongs to another kind of element, so
    /// callers need no null check.
    /// </summary>
    private static T Element<T>(Scene scene, string canvas, string name)
        where T : UIElement =>
        (T)All(scene.Find(canvas)!.GetComponent<Canvas>()!.Root).First(e => e.Name == name);

    /// <summary>
    /// Depth first, each element ahead of its children, so First returns the outermost match along
    /// a branch.
    /// </summary>
    private static IEnumerable<UIElement> All(UIElement element) =>
        element.Children.ToArray().SelectMany(All).Prepend(element);

    [Fact]
    public void Choosing_a_scene_shows_its_description_and_arms_load_which_loads_it_and_the_menu_button_comes_back()
    {
        var host = Lobby();
        var load = Element<Button>(host.Scene, LobbyMenus.SceneMenuName, "Load Button");
        // Nothing is chosen yet, so there is nothing to load. The lobby also leaves itself out of
        // its own list.
        Assert.False(load.Interactable);
        Assert.DoesNotContain(All(host.Scene.Find(LobbyMenus.SceneMenuName)!.GetComponent<Canvas>()!.Root), e => e.Name == LobbyScene.Name + " Button");

        host.Do(Element<Button>(host.Scene, LobbyMenus.SceneMenuName, "Elsewhere Button").Click);
        Assert.True(load.Interactable);
        Assert.Contains("a scene to go to", Element<Text>(host.Scene, LobbyMenus.SceneMenuName, "Description").Value, StringComparison.Ordinal);

        host.Do(load.Click);
        // The new scene is checked only after a further step, once the requested load has had a
        // frame to take effect.
        host.Step();
        Assert.Equal("Elsewhere", host.Runtime.ActiveSceneName);

        LobbyReturn.AddTo(host.Scene);
        Assert.NotNull(host.Scene.FindComponent<LobbyReturn>());
        host.Do(() => host.Runtime.LoadScene(LobbyScene.Name));
        host.Step();
        // The same call that added the way back in the other scene must add nothing in the lobby
        // itself.
        LobbyReturn.AddTo(host.Scene);
        Assert.Null(host.Scene.FindComponent<LobbyReturn>());
    }

    [Fact]
    public void Settings_go_to_the_session_the_lobby_body_turns_at_once_and_one_back_end_is_chosen_at_a_time()
    {
        var host = Lobby();
        var settings = SessionSettings.Of(host.Runtime);
        var player = host.Scene.FindComponent<VelmarPlayer>()!;

        // All four controls change in one go, and the checks follow with no further step, so the
        // changes must apply at once.
        host.Do(() =>
        {
            Element<Toggle>(host.Scene, LobbyMenus.SettingsMenuName, "Snap Turn").IsOn = false;
            Element<Slider>(host.Scene, LobbyMenus.SettingsMenuName, "Turn Angle").Value = 45f;
            Element<Toggle>(host.Scene, LobbyMenus.SettingsMenuName, "Hand Tracking").IsOn = true;
            Element<Toggle>(host.Scene, LobbyMenus.SettingsMenuName, "Back End Vendor").IsOn = true;
        });

        Assert.False(settings.SnapTurning);
        Assert.False(player.snapTurning);
        Assert.Equal(45f, player.snapTurnAngle);
        Assert.True(settings.HandTracking);
        Assert.Equal(ControllerLinkKind.Vendor, settings.LinkBackEnd);
        Assert.False(Element<Toggle>(host.Scene, LobbyMenus.SettingsMenuName, "Back End XR").IsOn);

        // Clearing the chosen back end keeps it chosen; the settings outlive a reload and shape the next body.
        host.Do(() => Element<Toggle>(host.Scene, LobbyMenus.SettingsMenuName, "Back End Vendor").IsOn = false);
        Assert.True(Element<Toggle>(host.Scene, LobbyMenus.SettingsMenuName, "Back End Vendor").IsOn);
        // Builds a new body and new menus; both must take snap turning off from the session, not
        // from their defaults.
        host.Load(LobbyScene.Name);
        host.Step(2);
        Assert.False(host.Scene.FindComponent<VelmarPlayer>()!.snapTurning);
        Assert.False(Element<Toggle>(host.Scene, LobbyMenus.SettingsMenuName, "Snap Turn").IsOn);
    }

    /// <summary>
    /// At width 9, "one two" has 7 characters and adding "three" would make 13; "three four" has
    /// 10, so it breaks too. A word longer than the width stays whole on its own line.
    /// </summary>
    [Theory]
    [InlineData("one two three four", 9, "one two\nthree\nfour")]
    [InlineData("averyveryverylongword fits", 5, "averyveryverylongword\nfits")]
    [InlineData("", 10, "")]
    public void Descriptions_wrap_at_spaces(string text, int width, string expected) =>
        Assert.Equal(expected, LobbyMenus.Wrap(text, width));
}
