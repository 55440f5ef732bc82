using System.Collections;
using System.Numerics;
using Rivulet.Engine;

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
        get => scenes ??= NewSceneManager();
        set => scenes = value;
    }

    /// <summary>A scene manager that knows the game's scenes.</summary>
    public static SceneManager NewSceneManager()
    {
        var m = new SceneManager();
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
        scene.CreateObject("GameLoader").AddComponent<GameLoader>();
        yield break;
    }

    private static IEnumerator BuildMain(Scene scene)
    {
        GamePrefabs.RegisterAll();

        var app = scene.CreateObjectForBuild("GameManager");
        app.AddComponent(new GameManager { isTestMode = TestMode });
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
        gcObj.AddComponent<Water2D_ObjectManager>();
        var lights = scene.CreateObject("Lights", gcObj);
        lights.AddComponent<LightManager>();
        scene.CreateObject("Sun Light", lights);
        var background = scene.CreateObject("Background", gcObj);
        var effects = scene.CreateObject("Background Effects", background);
        background.AddComponent(new BackgroundManager { bgEffectsParent = effects });
        yield return 0.5f;

        foreach (var mode in ModeCatalogue.Modes)
        {
            var modeObj = scene.CreateObject(mode.ToString(), gcObj);
            var levelParent = scene.CreateObject("Level", modeObj);
            var editing = scene.CreateObject("Levels", modeObj);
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
        ui.AddComponent<UIManager>();

        foreach (var root in new[] { app, camObj, uiCamObj, gcObj, ui }) scene.FinishBuilding(root);
        yield return 1f;

        static void Add<TLevels, TController>(SceneObject modeObj, SceneObject levelParent, SceneObject editing)
            where TLevels : Base.LevelManager, new() where TController : Base.GameplayController, new()
        {
            modeObj.AddComponent(new TLevels { levelsParent = editing });
            modeObj.AddComponent(new TController { levelParent = levelParent });
        }
    }
}
