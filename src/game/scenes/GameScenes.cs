using ShellSiege.Data;
using ShellSiege.Platform;

namespace ShellSiege.Scenes;

/// <summary>The game's two scenes and the services that live for the whole run.</summary>
public static class GameScenes
{
    public const string MainMenu = "MainMenu";
    public const string Play = "Play";

    /// <summary>Registers "MainMenu" and "Play" with the engine.</summary>
    public static void Register(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Scenes.Register(MainMenu, MenuScene.Build);
        engine.Scenes.Register(Play, PlayScene.Build);
    }

    /// <summary>
    /// The save component, the advert controller and the advert overlay, each on a root that survives scene
    /// changes; made by the first scene that needs them and kept from then on.
    /// </summary>
    internal static void EnsureServices(Engine engine)
    {
        if (SaveAllData.sa is not { IsDestroyed: false })
            engine.Add(new SceneObject("SaveAllData")).AddComponent<SaveAllData>();
        if (AdsControll.THIS is not { IsDestroyed: false })
        {
            var ads = new SceneObject("AdsControll") { SurvivesSceneChange = true };
            ads.AddComponent<AdsControll>();
            engine.Add(ads);
        }
        if (engine.Find("AdvertOverlay") == null) AdvertOverlay.Create(engine);
    }
}
