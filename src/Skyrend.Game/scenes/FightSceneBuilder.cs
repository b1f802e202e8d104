using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.Rendering;
using Skyrend.Runtime.UI;
using Utils;
using Vardo.Skyrend.Content;
using Vardo.Skyrend.Radar;
using Vardo.Skyrend.Weapons;

namespace Vardo.Skyrend.Scenes;

/// <summary>
/// Builds the "FightScene" scene: every map piece (ten environments, five terrains, four seas, the weather) inactive
/// for the map manager to assemble, the thirteen skies, the five player spawn points, the main camera with the chase
/// camera and its image effects (ripple, speed blur, broken screen), the fight controller's object ("GameControll",
/// with the sound and map managers), which builds the player's helicopter and the enemy helicopters, the flight
/// controls, the battle HUD with its radar, minimap, edge indicators and cracks, and the enemy health bars.
/// </summary>
public static class FightSceneBuilder
{
    /// <summary>Set by tests and benches to force a map: environment, terrain, sea, weather ("rain", "snow0", "snow1" or null), sky.</summary>
    public static MapChoice? ForcedMap { get; set; }

    /// <summary>Set to "1", the battle is flown by the demonstration pilot (screenshots, demonstrations).</summary>
    public const string AutoPilotVariable = "SKYREND_AUTOPILOT";

    public static void Build()
    {
        EnsureRecord();
        // The units copied into the environments below must already carry health, wrecks and weapons.
        FightTemplates.Wire();
        WeaponTemplates.Wire();
        BattlePools.Fill();
        // Warnings, ladder rungs and banners first show mid-fight: their texts are laid out and rasterised up front.
        UiRuntime.PrepareTextsAhead();

        var skyObject = new GameObject("SkyboxManager");
        var sky = skyObject.AddComponent<SkyboxManager>();
        sky.skyboxs = PrefabsSkies.CreateAll();

        var environments = new GameObject?[PrefabsEnvironments.Count];
        for (var i = 0; i < environments.Length; i++)
        {
            environments[i] = PrefabsEnvironments.Build(i);
        }
        var terrains = new GameObject?[PrefabsWorld.TerrainNames.Length];
        for (var i = 0; i < terrains.Length; i++)
        {
            terrains[i] = PrefabsWorld.Terrain(i);
            terrains[i]!.SetActive(false);
        }
        var oceans = new GameObject?[PrefabsWorld.OceanNames.Length];
        for (var i = 0; i < oceans.Length; i++)
        {
            oceans[i] = PrefabsWorld.Ocean(i);
            oceans[i]!.SetActive(false);
        }
        var (rain, lightSnow, heavySnow) = PrefabsWorld.Weather();

        var spawnRoot = new GameObject("PlayerInstancePosition");
        var spawns = new Transform[5];
        var points = PrefabsEnvironments.SpawnPoints();
        for (var i = 0; i < spawns.Length; i++)
        {
            var p = new GameObject("playerPos" + i);
            p.Transform.SetParent(spawnRoot.Transform, false);
            p.Transform.Position = points[i];
            p.Transform.LookAt(new Vector3(0, points[i].Y, 0));
            spawns[i] = p.Transform;
        }

        var cameraObject = new GameObject("Main Camera") { Tag = Tags.MainCamera };
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        camera.nearClip = 0.5f;
        camera.farClip = 4000f;
        cameraObject.AddComponent<CameraFollow>();
        // The chase camera steps with physics; blend it between steps like the helicopter it follows.
        cameraObject.AddComponent<FixedStepSmoothing>();
        var ripple = cameraObject.AddComponent<RippleWater>();
        ripple.RippleMat = new Material(RippleWater.RegisterShader()) { Name = "ripple" };
        // The minimap's markers are for the minimap only.
        camera.cullingMask = ~(1 << DisplayModels.MiniMapLayer);
        // The speed blur starts still; the helicopter's speed fades it in.
        var blur = cameraObject.AddComponent<ImageEffect_RadialBlur>();
        blur.RadialBlurShader = ImageEffect_RadialBlur.RegisterShader();
        blur.SampleStrength = 0f;
        cameraObject.AddComponent<SpeedBlur>();
        // Off until the first crack hands it the glass to bend the view through.
        var broken = cameraObject.AddComponent<ImageEffect_BrokenScreen>();
        broken.BrokenScreenShader = ImageEffect_BrokenScreen.RegisterShader();
        broken.Enabled = false;
        cameraObject.Transform.Position = points[0] + new Vector3(0, 10, -30);

        // Order matters: the map manager builds the map when it wakes, and the fight controller, waking after it,
        // spawns the enemy helicopters at the markers of the chosen environment.
        var control = new GameObject("GameController") { Tag = Tags.GameControll };
        control.AddComponent<AudioManager>();
        var map = control.AddComponent<MapManager>();
        if (ForcedMap is { } forcedDraws)
        {
            // The widest range, so any environment can be drawn.
            map.defaultEnemyLevel = 5;
            map.scriptedDraws = ForcedMapChoice.DrawsFor(forcedDraws);
        }
        map.environments = environments;
        map.Terrains = terrains;
        map.Oceans = oceans;
        map.rain = rain;
        map.snows = [lightSnow, heavySnow];
        if (ForcedMap is { } forced)
        {
            control.AddComponent<ForcedMapChoice>().choice = forced;
        }
        var gc = control.AddComponent<GameController>();
        gc.PlayerInstancePosition = spawns;
        gc.players = Array.ConvertAll(Prefabs.PlayerHelicopters(), t => t.Transform);
        gc.e_zhishengji = Prefabs.EnemyHelicopter();
        gc.bullet_nomal = Prefabs.Bullet("bullet_normal");
        gc.bullet_biggan = Prefabs.Bullet("bullet_bigGun");
        gc.template_rocket = Prefabs.Rocket();
        gc.template_smallMissile = Prefabs.Missile();
        gc.template_bigMissile = Prefabs.Missile();
        gc.template_weiyan = Prefabs.Effect("weiyan");
        gc.Explosion1 = Prefabs.Effect("Explosion1");

        var controls = BattleControlsHud.Build();
        var hud = FightHud.Build(gc);
        // The controls are what the binding shows for a flying helicopter and takes away from its wreck.
        var displays = BattleDisplaysHud.Build(hud.Transform, controls.Group.GameObject);
        displays.Cracks.brokenScreen = broken;
        new GameObject("AddHP_Bar").AddComponent<AddHP_Bar>().hp_bar = DisplayModels.HealthBar();
        new GameObject("EnemyIndicators").AddComponent<EnemyIndicators>().indicateTemplate = displays.IndicatorTemplate;
        PilotAlerts.Build(hud.Transform);
        FightTextSlots.Attach(hud, controls.Selector);
        if (Environment.GetEnvironmentVariable(AutoPilotVariable) == "1")
        {
            // Development: screenshots and demonstrations of a battle in full swing.
            new GameObject("AutoPilot").AddComponent<AutoPilot>();
        }

        var minimap = new GameObject("MiniMapCamera");
        var mini = minimap.AddComponent<Camera>();
        mini.orthographic = true;
        mini.orthographicSize = 260f;
        mini.targetTexture = new RenderTexture(256, 256) { Name = "minimap" };
        mini.clearFlags = CameraClearFlags.SolidColor;
        mini.clearColor = new Rgba(14, 26, 43);
        mini.useFog = false;
        mini.drawEffects = false;
        mini.cullingMask = ~((1 << PrefabsWorld.WaterLayer) | (1 << DisplayModels.HealthBarLayer));
        mini.farClip = 1200f;
        mini.depth = -1f;
        // Redrawn on every other frame: at this scale a unit moves about a pixel a frame, and each pass draws every
        // unit below it once more.
        mini.renderInterval = 2;
        mini.screenOverlay = true;
        var follow = minimap.AddComponent<MiniMapControll>();
        follow.playerMarker = DisplayModels.PlayerMarker();
        follow.enemyMarker = DisplayModels.EnemyMarker();
        var view = minimap.AddComponent<MiniMapView>();
        view.miniMapCamera = mini;
        view.spare = new RenderTexture(256, 256) { Name = "minimap" };
        view.frame = displays.MiniMapFrame;
    }

    /// <summary>
    /// The battle is entered through the loading scene, which made the scene data record. Opened directly (the
    /// development start "--scene FightScene"), it makes one: the first helicopter against the level-0 enemies.
    /// </summary>
    static void EnsureRecord()
    {
        if (DataByScene.Find() != null)
        {
            return;
        }
        Log.Warning("FightScene opened without a scene data record: flying H34 against level-0 enemies");
        var go = new GameObject(Tags.DataIntent) { Tag = Tags.DataIntent };
        var record = go.AddComponent<DataByScene>();
        var helicopters = ReadTable(GameTables.zsjInfoFileName, GameTables.ParseZhishengjiList);
        var enemies = ReadTable(GameTables.enemyHPFileName, GameTables.ParseEnemyHpList);
        record.zsjInfo = helicopters.Count > 0 ? helicopters[0].Clone() : new ZhishengjiInfo { name = "H34", hp = 800, gunDamage = 12, bigGunDamage = 26, rocketDamage = 150, missileDamage = 300, rocketCount = 6, missileCount = 2, speed = 38, maxTurnLaen = 50 };
        record.enemyHpInfo = enemies.Count > 0 ? enemies[0].Clone() : null;
    }

    // The loading scene copies the tables to private storage; opened directly, the shipped copies are all there is.
    static List<T> ReadTable<T>(string fileName, Func<string?, List<T>> parse) =>
        File.Exists(FileUtils.GetPersistentPath() + fileName)
            ? GameTables.Load(fileName, parse)
            : parse(AESFile.AESDecodeFromFile(FileUtils.GetStreamingPath() + fileName));
}

/// <summary>A map fixed in advance (screenshots, benches, tests), applied in place of the random draws.</summary>
public sealed record MapChoice(int Environment, int Terrain, int Ocean, string? Weather, int Sky);

/// <summary>Feeds a <see cref="MapChoice"/> to the map manager as its draws, and sets the sky after the sky manager's pick.</summary>
public sealed class ForcedMapChoice : Component
{
    public MapChoice? choice;

    /// <summary>The map manager's draws that give this choice: environment, terrain, sea, then the weather draw.</summary>
    public static Queue<int> DrawsFor(MapChoice c)
    {
        var snowTerrain = c.Terrain == 4;
        var weather = c.Weather switch
        {
            "rain" => 4,
            "snow0" => snowTerrain ? 5 : 3,
            "snow1" => 6,
            _ => 0,
        };
        return new Queue<int>([c.Environment * 10, c.Terrain, c.Ocean, weather]);
    }

    // After the sky manager's own first frame (it was created earlier, so its Start runs first).
    public override void Start()
    {
        var sky = GameObject.Find("SkyboxManager")?.GetComponent<SkyboxManager>();
        if (sky != null && choice != null && choice.Sky >= 0 && choice.Sky < sky.skyboxs.Length)
        {
            sky.materialIndex = choice.Sky * 10;
            sky.currentMaterial = sky.skyboxs[choice.Sky];
            sky.ChangeSkybox(sky.currentMaterial);
        }
    }
}
