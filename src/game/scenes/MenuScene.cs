using System.Globalization;
using System.Numerics;
using ShellSiege.Data;
using ShellSiege.Platform;

namespace ShellSiege.Scenes;

/// <summary>
/// A stand-in "MainMenu" until the real menu comes: the data controller (tables, then the profile), the services
/// that outlive scenes, the menu's sound player and music, and a title over the backdrop with the player's
/// purse and a Play button that starts mission 1 on easy.
/// </summary>
public static class MenuScene
{
    public const string PlayButton = "Play";

    public static void Build(Engine engine)
    {
        engine.Add(new SceneObject("DataController")).AddComponent<DataController>();
        GameScenes.EnsureServices(engine);

        var sound = engine.Add(new SceneObject("SoundManager"));
        var sm = sound.AddComponent<SoundManager>();
        sm.au = sound.AddComponent<AudioPlayer>();
        sm.soundbuttonclick = engine.Audio.Clip(SoundClips.MenuClick);
        var music = sound.AddComponent<AudioPlayer>();
        music.Clip = engine.Audio.Clip("music_menu");
        music.Loop = true;
        music.Volume = PlayScene.MusicVolume;

        var cam = engine.Add(new SceneObject("Main Camera"));
        cam.Transform.LocalPosition = new Vector3(0f, PlayScene.CameraY, -10f);
        var camera = cam.AddComponent<Camera>();
        camera.ViewHeight = PlayScene.ViewHeight;
        camera.Background = Color32.Parse("#8FD3FF");
        engine.MainCamera = camera;
        Backdrop.Build(engine, new Vector2(0f, PlayScene.CameraY));

        var canvas = UiBuild.Canvas(engine, "Menu");
        var title = UiBuild.Text(canvas, "Title", "Shell Siege", 72f).OnDark();
        title.OutlineWidth = 3f;
        title.Element.Place(UiAnchor.Top, new Vector2(0f, 110f), new Vector2(800f, 96f));
        var tagline = UiBuild.Text(canvas, "Tagline", "Hold the lane. Topple the carrot tower.", UiStyle.HeaderSize - 4f).OnDark();
        tagline.Element.Place(UiAnchor.Top, new Vector2(0f, 206f), new Vector2(800f, 40f));

        var purse = UiBuild.Panel(canvas, "Purse", UiStyle.Outline.WithAlpha(0.72f), 22f, UiStyle.Outline, 2f);
        purse.Element.Place(UiAnchor.Top, new Vector2(0f, 270f), new Vector2(420f, 46f));
        var coins = Amount(engine, purse.Owner, "Coins", "coin", -130f);
        var diamonds = Amount(engine, purse.Owner, "Diamonds", "diamond", 0f);
        var stars = Amount(engine, purse.Owner, "Stars", "star", 130f);

        var menu = canvas.AddComponent<StandInMenu>();
        menu.Coins = coins;
        menu.Diamonds = diamonds;
        menu.Stars = stars;
        menu.Effects = sm.au;
        menu.Music = music;
        var play = UiBuild.Button(canvas, PlayButton, "Play", UiStyle.Go, menu.Play, UiStyle.HeaderSize);
        play.Element.Place(UiAnchor.Centre, new Vector2(0f, 60f), new Vector2(280f, 80f));
        var hint = UiBuild.Text(canvas, "Hint", "Mission 1 · Easy", UiStyle.BodySize).OnDark();
        hint.Element.Place(UiAnchor.Centre, new Vector2(0f, 124f), new Vector2(400f, 30f));
    }

    private static UiText Amount(Engine engine, SceneObject purse, string name, string icon, float x)
    {
        var holder = UiBuild.Element(purse, name);
        holder.Place(UiAnchor.Centre, new Vector2(x, 0f), new Vector2(124f, 40f));
        var image = UiBuild.Image(holder.Owner, "Icon", engine.Art.Get(icon));
        image.Element.Place(UiAnchor.Left, new Vector2(4f, 0f), new Vector2(32f, 32f));
        var text = UiBuild.Text(holder.Owner, "Amount", "0", UiStyle.BodySize).OnDark();
        text.Element.Place(UiAnchor.Left, new Vector2(42f, 0f), new Vector2(80f, 36f));
        text.Horizontal = UiAlign.Start;
        return text;
    }

    /// <summary>Shows the purse and applies the switches once the profile is in; Play starts mission 1 on easy.</summary>
    private sealed class StandInMenu : Behaviour
    {
        public UiText Coins { get; set; } = null!;
        public UiText Diamonds { get; set; } = null!;
        public UiText Stars { get; set; } = null!;
        public AudioPlayer Effects { get; set; } = null!;
        public AudioPlayer Music { get; set; } = null!;

        // The data controller's object was built first, so its start (the profile) has run.
        protected override void Start()
        {
            Coins.Text = DataParam.coin.ToString(CultureInfo.InvariantCulture);
            Diamonds.Text = DataParam.diamond.ToString(CultureInfo.InvariantCulture);
            Stars.Text = DataParam.totalstar.ToString(CultureInfo.InvariantCulture);
            Effects.Mute = DataParam.sound == 1;
            Music.Mute = DataParam.music == 1;
            Music.Play();
        }

        public void Play()
        {
            SoundManager.PlaySound(SoundManager.soundGame.buttonclick);
            DataParam.currentmission = 0;
            DataParam.currentdifficult = 1;
            Engine.Scenes.Load(GameScenes.Play);
        }
    }
}
