using Velmar.Engine;

namespace Velmar.App;

/// <summary>Every scene the app can run, and which one it runs by default.</summary>
public static class AppScenes
{
    /// <summary>The scene run when none is named: the arena.</summary>
    public static string DefaultScene(SceneCatalog catalog)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        return catalog.Contains(Arena.ArenaScene.Name) ? Arena.ArenaScene.Name : catalog.Names[0];
    }

    /// <summary>Registers every scene the app knows: the arena, the demonstration scenes, then the items room.</summary>
    public static SceneCatalog CreateCatalog()
    {
        var catalog = new SceneCatalog();
        Arena.ArenaScene.Register(catalog);
        Demo.DemoScenes.Register(catalog);
        Arena.ItemsScene.Register(catalog);
        return catalog;
    }
}
