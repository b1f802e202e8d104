using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.Rendering;
using Vardo.Skyrend.Content;

namespace Vardo.Skyrend.Scenes;

/// <summary>
/// Builds the "FightScene" scene: every map piece (ten environments, five terrains, four seas, the weather) inactive
/// for the map manager to assemble, the thirteen skies, the five player spawn points, the main camera with the chase
/// camera and the ripple effect, and the fight controller's object ("GameControll"). Until the fight controller
/// exists, a stand-in on that object hovers the player's helicopter at a spawn point and parks enemy helicopters at
/// their markers, so the world can be seen and measured.
/// </summary>
public static class FightSceneBuilder
{
    /// <summary>Set by tests and benches to force a map: environment, terrain, sea, weather ("rain", "snow0", "snow1" or null), sky.</summary>
    public static MapChoice? ForcedMap { get; set; }

    public static void Build()
    {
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

        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        camera.nearClip = 0.5f;
        camera.farClip = 4000f;
        cameraObject.AddComponent<CameraFollow>();
        var ripple = cameraObject.AddComponent<RippleWater>();
        ripple.RippleMat = new Material(RippleWater.RegisterShader()) { Name = "ripple" };
        cameraObject.Transform.Position = points[0] + new Vector3(0, 10, -30);

        var control = new GameObject("GameController") { Tag = "GameControll" };
        var map = control.AddComponent<MapManager>();
        map.environments = environments;
        map.Terrains = terrains;
        map.Oceans = oceans;
        map.rain = rain;
        map.snows = [lightSnow, heavySnow];
        if (ForcedMap is { } forced)
        {
            control.AddComponent<ForcedMapChoice>().choice = forced;
        }
        var shell = control.AddComponent<FightShell>();
        shell.PlayerInstancePosition = spawns;
        shell.players = Prefabs.PlayerHelicopters();
        shell.e_zhishengji = Prefabs.EnemyHelicopter();

        var minimap = new GameObject("MiniMapCamera");
        var mini = minimap.AddComponent<Camera>();
        mini.orthographic = true;
        mini.orthographicSize = 260f;
        mini.targetTexture = new RenderTexture(256, 256) { Name = "minimap" };
        mini.clearFlags = CameraClearFlags.SolidColor;
        mini.clearColor = new Rgba(14, 26, 43);
        mini.useFog = false;
        mini.drawEffects = false;
        mini.farClip = 1200f;
        mini.depth = -1f;
        minimap.AddComponent<ShellMinimap>();
    }
}

/// <summary>A map fixed in advance (screenshots, benches, tests), applied in place of the random draws.</summary>
public sealed record MapChoice(int Environment, int Terrain, int Ocean, string? Weather, int Sky);

/// <summary>Overrides the map manager's draws with a <see cref="MapChoice"/>; runs before the map manager builds.</summary>
[UpdateOrder(-100)]
public sealed class ForcedMapChoice : Component
{
    public MapChoice? choice;

    public override void Awake()
    {
        var map = GetComponent<MapManager>();
        if (map == null || choice == null)
        {
            return;
        }
        MapManagerForcing.Apply(map, choice);
        var sky = GameObject.Find("SkyboxManager")?.GetComponent<SkyboxManager>();
        if (sky != null && choice.Sky >= 0 && choice.Sky < sky.skyboxs.Length)
        {
            sky.Enabled = false;
            sky.ChangeSkybox(sky.skyboxs[choice.Sky]);
        }
    }
}

/// <summary>Rebuilds a map manager's map from fixed draws (the manager has already built its random one).</summary>
public static class MapManagerForcing
{
    public static void Apply(MapManager map, MapChoice c)
    {
        foreach (var go in map.environments)
        {
            go?.SetActive(false);
        }
        foreach (var go in map.Terrains)
        {
            go?.SetActive(false);
        }
        foreach (var go in map.Oceans)
        {
            go?.SetActive(false);
        }
        map.currentWeather?.SetActive(false);
        var env = map.environments[c.Environment]!;
        var terrain = map.Terrains[c.Terrain]!;
        var ocean = map.Oceans[c.Ocean]!;
        env.SetActive(true);
        terrain.SetActive(true);
        ocean.SetActive(true);
        terrain.Transform.SetParent(env.Transform, false);
        ocean.Transform.SetParent(env.Transform, false);
        map.current_environment = env;
        map.current_Terrain = terrain;
        map.current_ocean = ocean;
        map.random_environment_index = c.Environment * 10;
        map.random_terrain_index = c.Terrain;
        map.random_ocean_index = c.Ocean;
        terrain.GetComponent<TerrainSurface>()!.Build(env.GetComponent<EnvironmentLayout>()!.islands);
        env.GetComponent<EnvironmentLayout>()!.SettleOn(terrain.GetComponent<TerrainSurface>()!);
        map.currentWeather = c.Weather switch
        {
            "rain" => map.rain,
            "snow0" => map.snows[0],
            "snow1" => map.snows[1],
            _ => null,
        };
        map.random_snow_index = c.Weather switch
        {
            "snow0" => 5,
            "snow1" => 6,
            "rain" => 4,
            _ => 0,
        };
    }
}

/// <summary>
/// Stand-in for the fight controller until the sortie is built: builds the player's helicopter (the first of the
/// roster, as with no menu record) at a random spawn point, hovering, and parks an enemy helicopter, flashing, at
/// every "E_zsjPosition" marker.
/// </summary>
public sealed class FightShell : Component, IFightPlayer
{
    public GameObject[] players = [];
    public Transform[] PlayerInstancePosition = [];
    public GameObject? e_zhishengji;
    public Transform? currentPlayer;
    public int playerIndex;

    public Transform? CurrentPlayer => currentPlayer == null ? null : currentPlayer;

    public override void Awake()
    {
        if (players.Length == 0 || PlayerInstancePosition.Length == 0)
        {
            return;
        }
        var k = GameRandom.Range(0, PlayerInstancePosition.Length);
        var at = PlayerInstancePosition[k];
        var heli = Instantiate(players[Math.Clamp(playerIndex, 0, players.Length - 1)], at.Position, at.Rotation);
        heli.AddComponent<ShellHover>();
        heli.GetComponent<ExhaustController>()?.VisualizeExhaustAir(1f);
        currentPlayer = heli.Transform;
        var cam = GameObject.FindWithTag("MainCamera");
        var seat = heli.Transform.Find("camerafollowPos");
        if (cam != null && seat != null)
        {
            cam.Transform.SetPositionAndRotation(seat.Position, heli.Transform.Rotation);
        }
    }

    public override void Start()
    {
        if (e_zhishengji == null)
        {
            return;
        }
        foreach (var marker in GameObject.FindGameObjectsWithTag("E_zsjPosition"))
        {
            var enemy = Instantiate(e_zhishengji, marker.Transform.Position, e_zhishengji.Transform.Rotation);
            (enemy.GetComponent<Highlighter>() ?? enemy.AddComponent<Highlighter>()).FlashingOn(new Rgba(255, 220, 0), new Rgba(255, 30, 20), 0.3f);
            enemy.AddComponent<ShellHover>().circle = true;
        }
    }
}

/// <summary>Keeps a helicopter hovering with a gentle bob and sway and its rotors turning (shell only).</summary>
public sealed class ShellHover : Component
{
    public bool circle;
    Vector3 home;
    float phase;
    Quaternion heading;
    Transform? mainRotor;
    Transform? tailRotor;

    public override void Start()
    {
        home = Transform.Position;
        heading = Transform.Rotation;
        phase = GameRandom.Range(0f, 6f);
        mainRotor = Transform.FindDeep("dingyi");
        tailRotor = Transform.FindDeep("weiyi");
    }

    public override void Update()
    {
        var t = Time.Elapsed + phase;
        if (circle)
        {
            var a = t * 0.12f;
            Transform.Position = home + new Vector3(MathF.Sin(a) * 60f, MathF.Sin(t * 0.7f) * 2f, MathF.Cos(a) * 60f);
            Transform.Rotation = Quat.Euler(4f, (a * Mathf.Rad2Deg) + 90f, -12f);
        }
        else
        {
            Transform.Position = home + new Vector3(MathF.Sin(t * 0.6f) * 0.6f, MathF.Sin(t * 0.9f) * 0.8f, 0f);
            Transform.Rotation = heading * Quat.Euler(MathF.Sin(t * 0.5f) * 1.5f, 0f, MathF.Sin(t * 0.7f) * 2.5f);
        }
        mainRotor?.Rotate(new Vector3(0, 0, 900f * Time.DeltaTime), Space.Self);
        tailRotor?.Rotate(new Vector3(1800f * Time.DeltaTime, 0, 0), Space.Self);
    }
}

/// <summary>The shell's minimap: the camera high over the helicopter, nose up, drawn in the top-right corner.</summary>
public sealed class ShellMinimap : Component, IScreenLayer
{
    public float height = 500f;
    Camera? cam;
    IFightPlayer? source;

    public int Order => 50;

    public override void OnEnable()
    {
        cam = GetComponent<Camera>();
        RenderHooks.AddLayer(this);
    }

    public override void OnDisable() => RenderHooks.RemoveLayer(this);

    public override void LateUpdate()
    {
        source ??= FightLookup.FindController();
        var p = FightLookup.PlayerOf(source);
        if (p == null)
        {
            return;
        }
        Transform.Position = p.Position + new Vector3(0, height, 0);
        Transform.Rotation = Quat.Euler(90, p.EulerAngles.Y, 0);
    }

    public void Draw()
    {
        if (cam?.targetTexture == null)
        {
            return;
        }
        var size = Screen.Height * 0.26f;
        var x = Screen.Width - size - 16;
        ScreenDraw.Rect(x - 3, 13, size + 6, size + 6, new Rgba(14, 26, 43, 216));
        ScreenDraw.Texture(cam.targetTexture, x, 16, size, size, new Rgba(255, 255, 255, 235));
        ScreenDraw.RectOutline(x - 3, 13, size + 6, size + 6, 1.5f, new Rgba(200, 208, 216, 160));
        ScreenDraw.Circle(new Vector2(x + (size / 2), 16 + (size / 2)), 4f, new Rgba(76, 217, 100));
    }
}
