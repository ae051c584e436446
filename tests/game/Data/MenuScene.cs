using ShellSiege.Data;
using ShellSiege.Platform;

namespace ShellSiege.Tests.Data;

/// <summary>
/// The data side of the two scenes: the menu creates the data controller and the save component
/// (each on its own root object), the battle has neither.
/// </summary>
internal static class MenuScene
{
    public static HeadlessRunner Create(SettingsStore? store = null, ResourceStore? resources = null)
    {
        var engine = new Engine { Settings = store ?? new SettingsStore(new MemorySettingsBackend()) };
        if (resources != null) engine.Resources = resources;
        engine.Scenes.Register("MainMenu", e =>
        {
            e.Add(new SceneObject("Data")).AddComponent<DataController>();
            e.Add(new SceneObject("Save")).AddComponent<SaveAllData>();
        });
        engine.Scenes.Register("Play", e => e.Add(new SceneObject("Battle")));
        return new HeadlessRunner(engine);
    }

    /// <summary>Enters the menu and runs its start step.</summary>
    public static HeadlessRunner Enter(SettingsStore? store = null, ResourceStore? resources = null)
    {
        var run = Create(store, resources);
        run.Engine.Scenes.LoadNow("MainMenu");
        run.RunFrames(1);
        return run;
    }
}
