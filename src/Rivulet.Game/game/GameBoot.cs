/*
 * Registers two scene builders with a SceneManager, which finds them by name. Both are iterators,
 * so their bodies run only as the caller steps through them. BuildLoading makes its screen in one
 * step, while BuildMain pauses after each group of objects and yields a rising number from 0.2 to
 * 1. BuildMain's order matters: cameras come before the objects that take references to them, and
 * its root objects are finished together at the end. TestMode has to be set before BuildMain
 * starts, because it is copied into GameManager.
 */
using System.Collections;
using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.UI;

namespace Rivulet.Game;

/// <summary>Builds the game's scenes in code: the loading screen and the main scene with every manager.</summary>
public static class GameBoot
{
    public const string LoadingSceneName = "Loading";
    public const string MainSceneName = "Main";

    private static SceneManager? scenes;

    /// <summary>The scenes of the game (made on first use with both scenes registered).</summary>
    public static SceneManager Scenes
    {
        // Made once and then shared by later reads. NewSceneManager gives a separate manager and
        // leaves this one alone.
        get => scenes ??= NewSceneManager();
        set => scenes = value;
    }

    /// <summary>A scene manager that knows the game's scenes.</summary>
    public static SceneManager NewSceneManager()
    {
        var m = new SceneManager();
        // Passes the method itself, not a built scene; no object is created at registration.
        m.Register(LoadingSceneName, BuildLoading);
        m.Register(MainSceneName, BuildMain);
        return m;
    }

    /// <summary>Options the host passes on (test mode, a fixed level to start in).</summary>
    public static bool TestMode { get; set; }

    /// <summary>A level to go straight into after start-up (mode and level number from 1), e.g. from --level.</summary>
    public static (GameMode Mode, int Number)? StartLevel { get; set; }

    private static IEnumerator BuildLoading(Scene scene)
    {
        var cam = scene.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>(c => c.OrthographicSize = 10);

        var ui = UIBuild.Canvas(scene, "Loading Canvas");
        var middle = new Vector2(0.5f, 0.5f);
        var bottom = new Vector2(0.5f, 0f);
        UIBuild.Image(ui, "Drop", middle, new Vector2(0, 260), new Vector2(300, 300), "drop", UIBuild.Blue);
        UIBuild.Text(ui, "Title", middle, new Vector2(0, -20), new Vector2(900, 200), "Rivulet", 150, UIBuild.Ink, bold: true);
        UIBuild.Text(ui, "Tagline", middle, new Vector2(0, -150), new Vector2(900, 80), "Every drop counts", 54, UIBuild.Ink.WithAlpha(0.7f));
        UIBuild.Image(ui, "Bar Back", bottom, new Vector2(0, 360), new Vector2(760, 64), "bar_back", Color.White);
        var fill = UIBuild.Image(ui, "Bar Fill", bottom, new Vector2(0, 360), new Vector2(740, 46), "bar_fill", UIBuild.Blue);
        // Horizontal fill lets the bar grow by its fill amount while its size stays fixed, so it
        // keeps its place on the bar back.
        fill.FillMethod = FillMethod.Horizontal;
        var text = UIBuild.Text(ui, "Percent", bottom, new Vector2(0, 270), new Vector2(400, 80), "0%", 48, UIBuild.Ink, bold: true);

        var notice = UIBuild.Element(ui, "Moved Notice", middle, Vector2.Zero, new Vector2(900, 700));
        notice.AddComponent<UIImage>(i => { i.SpriteId = "panel"; i.Color = Color.White; });
        UIBuild.Text(notice, "Notice Text", middle, new Vector2(0, 40), new Vector2(800, 500),
            "<b>Rivulet has moved!</b>\nThis version is no longer updated. Get the new one from the store and keep your progress.", 52, UIBuild.Ink);

        // Comes last because the loader is handed the bar, the percent text and the notice, which
        // must exist by then.
        scene.CreateObject("GameLoader").AddComponent(new GameLoader { fillImage = fill, loadingText = text, gameDeadPanel = notice });
        // The method has no other yield, and this one makes it an iterator as Register expects.
        yield break;
    }

    private static IEnumerator BuildMain(Scene scene)
    {
        // Prefabs and physics layers are set up before the first object of the scene is made.
        GamePrefabs.RegisterAll();
        GameLayers.Configure(scene.Physics.Layers);

        // Roots made with CreateObjectForBuild must also be listed in the FinishBuilding loop at
        // the end. Children made under them with CreateObject are not listed there.
        var app = scene.CreateObjectForBuild("GameManager");
        // TestMode is copied here, so changing it later does not reach this GameManager.
        app.AddComponent(new GameManager { isTestMode = TestMode });
        // The record's holder sits beside the managers that read it through GetGameData, such as
        // GoldManager and ChestManager.
        app.AddComponent<GameDataManager>();
        app.AddComponent<GoldManager>();
        app.AddComponent<DailyMissionManager>();
        app.AddComponent<DailyGiftManager>();
        app.AddComponent<ChestManager>();
        app.AddComponent<PluginsManager>();
        app.AddComponent<FirebaseManager>();
        app.AddComponent<RemoteConfigController>();
        app.AddComponent<AdsManager>();
        yield return 0.2f;

        var camObj = scene.CreateObjectForBuild("Main Camera");
        camObj.Tag = "MainCamera";
        camObj.Transform.Position = new Vector3(0, 0, -10);
        // Kept in a local because both CameraZoom and, further down, CameraManager need this same
        // camera.
        var mainCam = camObj.AddComponent<Camera>(c => c.OrthographicSize = 10);
        var zoom = camObj.AddComponent<CameraZoom>(z => z.cam = mainCam);
        camObj.AddComponent<CameraShake>();
        var uiCamObj = scene.CreateObjectForBuild("UI Camera");
        var uiCam = uiCamObj.AddComponent<Camera>(c => c.Depth = 1);

        var gcObj = scene.CreateObjectForBuild("GameController");
        gcObj.AddComponent<GameController>();
        gcObj.AddComponent(new CameraManager { mainCam = mainCam, uiCam = uiCam, cameraZoom = zoom });
        gcObj.AddComponent<AudioManager>();
        gcObj.AddComponent<EffectManager>();
        gcObj.AddComponent<UIEffectManager>();
        gcObj.AddComponent<SkinManager>();
        gcObj.AddComponent<MouseListener>();
        gcObj.AddComponent<VibrationListener>();
        gcObj.AddComponent<KeyControllerListen>();
        var digger = scene.CreateObject("Digging", gcObj);
        digger.AddComponent<MyD2DDragToDig>(d => d.Enabled = false); // WaterRush switches it on
        var fingerTrail = scene.CreateObject("Finger Trail", gcObj);
        // The trail starts with emitting off; Effect_MouseSilde turns it on at a press and sets
        // its widths from the camera size then.
        var trail = fingerTrail.AddComponent<Rivulet.Engine.Rendering.TrailRenderer>(t =>
        {
            t.Time = 0.25f; t.MinVertexDistance = 0.05f; t.Emitting = false; t.SortingOrder = 60;
            t.StartColor = Color.White.WithAlpha(0.85f); t.EndColor = Color.White.WithAlpha(0f);
        });
        fingerTrail.AddComponent(new Effect_MouseSilde { trail = trail });
        gcObj.AddComponent<Water2D_ObjectManager>();
        var lights = scene.CreateObject("Lights", gcObj);
        lights.AddComponent<LightManager>();
        scene.CreateObject("Sun Light", lights);
        var background = scene.CreateObject("Background", gcObj);
        var effects = scene.CreateObject("Background Effects", background);
        background.AddComponent(new BackgroundManager { bgEffectsParent = effects });
        yield return 0.5f;

        // Each mode gets its own object with two children. "Level" is where the controller builds
        // the level being played; the children of "Levels" are switched off by LevelManager.Init.
        foreach (var mode in ModeCatalogue.Modes)
        {
            var modeObj = scene.CreateObject(mode.ToString(), gcObj);
            var levelParent = scene.CreateObject("Level", modeObj);
            var editing = scene.CreateObject("Levels", modeObj);
            // The type arguments must be known at compile time, hence one case per mode. A mode
            // added to the catalogue without a case here would get its objects but no level
            // manager or controller.
            switch (mode)
            {
                case GameMode.Sluvia: Add<Sluvia.LevelManager, Sluvia.GameplayController>(modeObj, levelParent, editing); break;
                case GameMode.WaterRush: Add<WaterRush.LevelManager, WaterRush.GameplayController>(modeObj, levelParent, editing); break;
                case GameMode.WaterPipe: Add<WaterPipe.LevelManager, WaterPipe.GameplayController>(modeObj, levelParent, editing); break;
                case GameMode.WaterDraw: Add<WaterDraw.LevelManager, WaterDraw.GameplayController>(modeObj, levelParent, editing); break;
                case GameMode.WaterFish: Add<WaterFish.LevelManager, WaterFish.GameplayController>(modeObj, levelParent, editing); break;
            }
        }
        yield return 0.8f;

        var ui = scene.CreateObjectForBuild("UI");
        ui.AddComponent<Rivulet.Engine.UI.Canvas>();
        ui.AddComponent<EventSystem>();
        var topLeft = new Vector2(0f, 1f);
        var topRight = new Vector2(1f, 1f);
        var levelBadge = UIBuild.Element(ui, "Level Badge", topLeft, new Vector2(200, -170), new Vector2(320, 110));
        // RaycastTarget is off so that this badge, which is for display only, does not take
        // pointer hits.
        levelBadge.AddComponent<UIImage>(i => { i.SpriteId = "rounded"; i.Color = UIBuild.Blue; i.RaycastTarget = false; });
        var levelText = UIBuild.Text(levelBadge, "Level Text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 100), "Level 1", 54, Color.White, bold: true);
        var coinPill = UIBuild.Element(ui, "Coins", topRight, new Vector2(-200, -170), new Vector2(320, 110));
        coinPill.AddComponent<UIImage>(i => { i.SpriteId = "rounded"; i.Color = Color.White.WithAlpha(0.92f); i.RaycastTarget = false; });
        var coinText = UIBuild.Text(coinPill, "Coins Text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 100), "<sprite=0> 0", 54, UIBuild.Ink, bold: true);
        var endPanel = UIBuild.Element(ui, "End Panel", new Vector2(0.5f, 0.5f), new Vector2(0, 80), new Vector2(860, 620));
        endPanel.AddComponent<UIImage>(i => { i.SpriteId = "panel"; i.Color = Color.White; });
        var endTitle = UIBuild.Text(endPanel, "Title", new Vector2(0.5f, 1f), new Vector2(0, -120), new Vector2(800, 140), "Level Complete!", 80, UIBuild.Ink, bold: true);
        var endCoins = UIBuild.Text(endPanel, "Coins", new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(700, 110), "+15 <sprite=0>", 70, UIBuild.Ink, bold: true);
        var endButton = UIBuild.Element(endPanel, "End Button", new Vector2(0.5f, 0f), new Vector2(0, 130), new Vector2(480, 160));
        endButton.AddComponent<UIImage>(i => i.SpriteId = "button_green");
        var endButtonLabel = UIBuild.Text(endButton, "Label", new Vector2(0.5f, 0.5f), new Vector2(0, 8), new Vector2(440, 120), "Next", 70, Color.White, bold: true);
        // Created before it is attached, because the end button's listener needs the instance. All
        // its UI references are filled by the time AddComponent receives it.
        var manager = new UIManager { levelText = levelText, coinText = coinText, endPanel = endPanel, endTitle = endTitle, endCoins = endCoins, endButtonLabel = endButtonLabel };
        endButton.AddComponent<UIButton>().onClick.AddListener(manager.OnClick_EndButton);
        // The panel starts hidden; UIManager holds the reference needed to show it.
        endPanel.SetActive(false);
        ui.AddComponent(manager);

        // Finishing waits until everything is built, so the roots are completed with their
        // children and references in place. The managers' root goes first and the UI last. A new
        // root made for build has to be added to this array.
        foreach (var root in new[] { app, camObj, uiCamObj, gcObj, ui }) scene.FinishBuilding(root);
        yield return 1f;

        // Both types register themselves as singletons under their concrete type in Awake, so each
        // mode needs its own pair of classes.
        static void Add<TLevels, TController>(SceneObject modeObj, SceneObject levelParent, SceneObject editing)
            where TLevels : Base.LevelManager, new() where TController : Base.GameplayController, new()
        {
            // levelsParent is set in the initializer, before the component is attached, because
            // Awake calls Init, which reads it.
            modeObj.AddComponent(new TLevels { levelsParent = editing });
            modeObj.AddComponent(new TController { levelParent = levelParent });
        }
    }
}
