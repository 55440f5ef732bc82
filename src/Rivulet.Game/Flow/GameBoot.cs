/*
 * Registers the builders of the loading and main scenes and assembles their objects in code. Each
 * builder is an iterator that first attaches the game state, then creates objects and links them
 * by passing references. The main builder works in stages, yielding rising fractions up to 1
 * between them. Its root objects are opened with CreateObjectForBuild and completed together by
 * FinishBuilding at the end, once everything they refer to exists.
 */
using System.Collections;
using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.UI;

namespace Rivulet.Game.Flow;

/// <summary>Builds the game's scenes in code: the loading screen and the main scene with every manager.</summary>
public static class GameBoot
{
    /// <summary>
    /// These names are the keys the builders are registered under, so a scene must be requested by
    /// the same constant.
    /// </summary>
    public const string LoadingSceneName = "Loading";
    public const string MainSceneName = "Main";

    /// <summary>A scene manager that knows the game's scenes, each built for a game started with <paramref name="options"/>.</summary>
    public static SceneManager NewSceneManager(GameOptions options)
    {
        var m = new SceneManager();
        // The loading scene also receives the manager itself, because its LoadingScreen is handed
        // it as Scenes. Both builders capture the same options object, whichever scene is built.
        m.Register(LoadingSceneName, scene => BuildLoading(scene, m, options));
        m.Register(MainSceneName, scene => BuildMain(scene, options));
        return m;
    }

    private static IEnumerator BuildLoading(Scene scene, SceneManager scenes, GameOptions options)
    {
        // Attached before any object is made, so that components find their game state in the
        // scene.
        Attach(scene, options);
        var cam = scene.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>(c => c.OrthographicSize = 10);

        var ui = scene.CreateObject("Loading Canvas");
        ui.AddComponent<Rivulet.Engine.UI.Canvas>();
        var middle = new Vector2(0.5f, 0.5f);
        var bottom = new Vector2(0.5f, 0f);
        Widgets.Picture(ui, "Drop", middle, new Vector2(0, 260), new Vector2(300, 300), "drop", Widgets.Blue);
        Widgets.Label(ui, "Title", middle, new Vector2(0, -20), new Vector2(900, 200), "Rivulet", 150, Widgets.Ink, bold: true);
        Widgets.Label(ui, "Tagline", middle, new Vector2(0, -150), new Vector2(900, 80), "Every drop counts", 54, Widgets.Ink.WithAlpha(0.7f));
        Widgets.Picture(ui, "Bar Back", bottom, new Vector2(0, 360), new Vector2(760, 64), "bar_back", Color.White).PreserveAspect = false;
        // Shares the anchor and offset of the back, and is smaller: 740 by 46 inside 760 by 64
        // leaves a rim of 10 at the sides and 9 above and below.
        var fill = Widgets.Picture(ui, "Bar Fill", bottom, new Vector2(0, 360), new Vector2(740, 46), "bar_fill", Widgets.Blue);
        fill.PreserveAspect = false;
        fill.FillMethod = FillMethod.Horizontal;
        var text = Widgets.Label(ui, "Percent", bottom, new Vector2(0, 270), new Vector2(400, 80), "0%", 48, Widgets.Ink, bold: true);

        // The notice is complete here, but whether it shows is left to LoadingScreen, which gets
        // it as MovedNotice.
        var notice = Widgets.Element(ui, "Moved Notice", middle, Vector2.Zero, new Vector2(900, 700));
        notice.AddComponent<UIImage>(i => { i.SpriteId = "panel"; i.Color = Color.White; });
        Widgets.Label(notice, "Notice Text", middle, new Vector2(0, 40), new Vector2(800, 500),
            "<b>Rivulet has moved!</b>\nThis version is no longer updated. Get the new one from the store and keep your progress.", 52, Widgets.Ink);

        // Comes last because it takes the fill, the text and the notice made above.
        scene.CreateObject("Loading Screen").AddComponent(new LoadingScreen { FillImage = fill, LoadingText = text, MovedNotice = notice, Scenes = scenes });
        yield break;
    }

    /// <summary>The scene's game and its randomness: repeatable when the options give a seed.</summary>
    private static GameState Attach(Scene scene, GameOptions options)
    {
        // Set before the state is attached, so anything drawn from then on follows the seed. Each
        // scene gets a new generator, so both start the same sequence; without a seed the scene
        // keeps the one it has.
        if (options.Seed is { } seed) scene.Random = new GameRandom(seed);
        GameSettings.Check(options.Settings);
        return GameState.Attach(scene, options);
    }

    /// <summary>
    /// Runs in stages, so the scene is only partly built at each yield. Code that needs an object
    /// from a later stage must not run before the last one.
    /// </summary>
    private static IEnumerator BuildMain(Scene scene, GameOptions options)
    {
        Attach(scene, options);
        GamePrefabs.RegisterAll();
        GameLayers.Configure(scene.Physics.Layers);

        // A root made with CreateObjectForBuild must also be listed in the FinishBuilding loop at
        // the end. The main camera is not listed itself, as it hangs under the rig.
        var app = scene.CreateObjectForBuild("App");
        // AppLifecycle starts the data managers in its own order, whatever the order of these
        // lines. It reaches them through null-checked properties, so a manager left out here is
        // skipped without an error.
        app.AddComponent(new AppLifecycle { IsTestMode = options.TestMode });
        app.AddComponent<RecordStore>();
        app.AddComponent<GameClock>();
        app.AddComponent<CoinWallet>();
        app.AddComponent<DailyMissionManager>();
        app.AddComponent<DailyGiftManager>();
        app.AddComponent<ChestManager>();
        app.AddComponent<ServiceStarter>();
        app.AddComponent<Analytics>();
        app.AddComponent<RemoteSettings>();
        app.AddComponent<Connectivity>();
        app.AddComponent<InternetTime>();
        app.AddComponent<Reminders>();
        app.AddComponent<HouseAds>();
        app.AddComponent<AdsManager>();
        yield return 0.2f;

        // The rig takes the camera to each level's frame; the camera on it is free to shake.
        var rig = scene.CreateObjectForBuild("Camera Rig");
        rig.Transform.Position = new Vector3(0, 0, -10);
        var camObj = scene.CreateObjectForBuild("Main Camera", rig);
        camObj.Tag = "MainCamera";
        var mainCam = camObj.AddComponent<Camera>(c => c.OrthographicSize = 10);
        var zoom = rig.AddComponent<CameraZoom>(z => z.Cam = mainCam);
        camObj.AddComponent<CameraShake>();
        var uiCamObj = scene.CreateObjectForBuild("UI Camera");
        var uiCam = uiCamObj.AddComponent<Camera>(c => c.Depth = 1);

        var gcObj = scene.CreateObjectForBuild("GameController");
        // AppLifecycle starts this controller as its last step, after the record and the economy,
        // unless it has already started.
        gcObj.AddComponent<GameController>();
        // Needs both cameras and the zoom, which is why the camera objects are built first.
        gcObj.AddComponent(new CameraManager { MainCam = mainCam, UiCam = uiCam, CameraZoom = zoom });
        gcObj.AddComponent<AudioManager>();
        gcObj.AddComponent<SoundCues>();
        gcObj.AddComponent<LevelFeedback>();
        // This one is entered in the scene's singletons by hand, unlike its neighbours here.
        scene.Singletons.Set(gcObj.AddComponent<SolutionReplay>());
        gcObj.AddComponent<EffectManager>();
        gcObj.AddComponent<WinFireworks>();
        gcObj.AddComponent<SkinManager>();
        gcObj.AddComponent<PointerTracker>();
        gcObj.AddComponent<Vibration>();
        gcObj.AddComponent<PinInputRouter>();
        var digger = scene.CreateObject("Digging", gcObj);
        digger.AddComponent<SandDigger>(d => d.Enabled = false); // WaterRush switches it on
        var fingerTrail = scene.CreateObject("Finger Trail", gcObj);
        var trail = fingerTrail.AddComponent<Rivulet.Engine.Rendering.TrailRenderer>(t =>
        {
            // Starts silent: FingerTrail turns emission on at a press and sets the widths then, so
            // none are given here.
            t.Time = 0.25f; t.MinVertexDistance = 0.05f; t.Emitting = false; t.SortingOrder = 60;
            t.StartColor = Color.White.WithAlpha(0.85f); t.EndColor = Color.White.WithAlpha(0f);
        });
        fingerTrail.AddComponent(new FingerTrail { Trail = trail });
        gcObj.AddComponent<DropRegistry>();
        var lights = scene.CreateObject("Lights", gcObj);
        lights.AddComponent<LightManager>();
        scene.CreateObject("Sun Light", lights);
        var background = scene.CreateObject("Background", gcObj);
        var effects = scene.CreateObject("Background Effects", background);
        // Begins with the theme of index 0; the manager added next receives this backdrop and the
        // effects parent.
        var backdrop = background.AddComponent<Rivulet.Engine.Rendering.Backdrop>(b => b.Theme = BackgroundManager.ThemeOf(0));
        background.AddComponent(new BackgroundManager { BgEffectsParent = effects, Backdrop = backdrop });
        yield return 0.5f;

        // Fetches the state that Attach put on the scene at the top of this method.
        var game = GameState.Of(scene);
        // A new mode needs only an entry in the registry; modes join the game in the registry's
        // order.
        foreach (var mode in ModeRegistry.All)
        {
            // Each mode, as its definition says: its catalogue (with its unlock rule) and controller, and the object its levels are built under.
            var modeObj = scene.CreateObject(mode.Mode.ToString(), gcObj);
            var levelParent = scene.CreateObject("Level", modeObj);
            var catalogue = modeObj.AddComponent(new LevelCatalogue(mode.Mode, mode.LevelPath)
            {
                FirstUnlockAt = mode.Unlock.FirstUnlockAt, UnlockStep = mode.Unlock.UnlockStep, LevelsPerUnlock = mode.Unlock.LevelsPerUnlock,
            });
            var controller = mode.NewController();
            // Set before the controller is added, so the parent for its levels is already there
            // when the component joins the scene.
            controller.LevelParent = levelParent;
            modeObj.AddComponent(controller);
            game.AddMode(catalogue, controller);
        }
        yield return 0.8f;

        // The interface: one canvas; the UI manager builds its panels when it starts.
        var ui = scene.CreateObjectForBuild("UI");
        ui.AddComponent<Rivulet.Engine.UI.Canvas>();
        ui.AddComponent<EventSystem>();
        ui.AddComponent(new UIManager { Canvas = ui });

        // Done after the modes and the interface exist, because the roots depend on each other:
        // the start sequence on App, for one, reaches the GameController on another root.
        foreach (var root in new[] { app, rig, uiCamObj, gcObj, ui }) scene.FinishBuilding(root);
        yield return 1f;
    }
}
