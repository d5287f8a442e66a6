using Velmar.Engine;

namespace Velmar.App;

/// <summary>Every scene the app can run, and which one it runs by default.</summary>
public static class AppScenes
{
    /// <summary>The scene run when none is named: the arena once it is registered, else the built-in demo.</summary>
    public static string DefaultScene(SceneCatalog catalog) => catalog.Contains("Arena") ? "Arena" : BuiltInScenes.Demo;

    /// <summary>Registers every scene the app knows.</summary>
    public static SceneCatalog CreateCatalog()
    {
        var catalog = new SceneCatalog();
        Arena.ArenaScene.Register(catalog);
        BuiltInScenes.Register(catalog);
        Demo.DemoScenes.Register(catalog);
        return catalog;
    }
}
