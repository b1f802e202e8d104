using System.Numerics;
using Skyrend.Runtime;

namespace Vardo.Skyrend;

/// <summary>
/// Assembles the sortie's map when it is created: an environment (its range widening with the enemy level), a
/// terrain shaped to that environment's islands, a sea, weather chosen by the terrain, and keeps the weather over the
/// player's helicopter, then over the wreck camera. Sits on the fight controller's object ("GameControll").
/// </summary>
public sealed class MapManager : Component
{
    /// <summary>Exclusive draw ranges by enemy level 0 to 5; each environment owns a tenth of the range.</summary>
    public static readonly int[] EnvironmentRangeByLevel = [40, 40, 70, 90, 100, 100];

    public GameObject?[] snows = [];
    public GameObject? rain;
    public GameObject? currentWeather;
    public GameObject?[] environments = [];
    public GameObject?[] Terrains = [];
    public GameObject?[] Oceans = [];
    public GameObject? current_environment;
    public GameObject? current_Terrain;
    public GameObject? current_ocean;
    public int random_environment_index;
    public int random_terrain_index;
    public int random_ocean_index;
    public int random_snow_index;
    public GameObject? DeadCamera;

    /// <summary>The enemy record's level used when there is no scene data record ("DataIntent") or it has no enemy record.</summary>
    public int defaultEnemyLevel;

    /// <summary>
    /// Draws used in order, as given, instead of the random source while any are left (fixed maps for tests and
    /// benchmarks; the environment draw may lie outside the level's range).
    /// </summary>
    public Queue<int>? scriptedDraws;

    IFightPlayer? _gcontroll;
    DataByScene? _dataByScene;
    bool built;

    /// <summary>The draw range for an enemy level: the table for 0 to 5, 0 for any other level.</summary>
    public static int EnvironmentRange(int lv) => lv >= 0 && lv < EnvironmentRangeByLevel.Length ? EnvironmentRangeByLevel[lv] : 0;

    public override void Awake() => BuildMap();

    /// <summary>Draws and activates the map once; later calls do nothing.</summary>
    public void BuildMap()
    {
        if (built)
        {
            return;
        }
        built = true;
        if (_dataByScene == null)
        {
            var data = GameObject.FindWithTag(Tags.DataIntent);
            _dataByScene = data == null ? null : data.GetComponent<DataByScene>();
        }
        var lv = _dataByScene != null && _dataByScene.enemyHpInfo != null ? _dataByScene.enemyHpInfo.lv : defaultEnemyLevel;
        var range = EnvironmentRange(lv);
        random_environment_index = scriptedDraws is { Count: > 0 } ? Draw(100) : range > 0 ? Draw(range) : 0;
        random_terrain_index = Draw(5);
        random_ocean_index = Draw(4);
        current_environment = At(environments, random_environment_index / 10);
        current_Terrain = At(Terrains, random_terrain_index);
        if (current_Terrain != null)
        {
            switch (current_Terrain.Name)
            {
                case "Terrain_snow":
                    SnowControl();
                    break;
                case "Terrain_shenlin":
                case "Terrain_rain":
                case "Terrain_huoshan":
                case "Terrain_shamo":
                    RainControl();
                    break;
            }
        }
        current_ocean = At(Oceans, random_ocean_index);

        if (current_environment != null && !current_environment.ActiveSelf)
        {
            current_environment.SetActive(true);
        }
        if (current_Terrain != null)
        {
            current_Terrain.SetActive(true);
        }
        if (current_ocean != null)
        {
            current_ocean.SetActive(true);
        }
        if (current_environment != null)
        {
            current_Terrain?.Transform.SetParent(current_environment.Transform, false);
            current_ocean?.Transform.SetParent(current_environment.Transform, false);
        }
        FitTerrain();
    }

    // The terrain takes the shape of the environment's islands, and the environment's units settle on it.
    void FitTerrain()
    {
        if (current_environment == null || current_Terrain == null)
        {
            return;
        }
        var layout = current_environment.GetComponent<EnvironmentLayout>();
        var surface = current_Terrain.GetComponent<TerrainSurface>();
        if (layout == null || surface == null)
        {
            return;
        }
        surface.Build(layout.islands);
        layout.SettleOn(surface);
    }

    void RainControl()
    {
        var k = Draw(5);
        random_snow_index = k;
        currentWeather = k switch
        {
            4 => rain,
            3 => At(snows, 0),
            _ => null,
        };
    }

    void SnowControl()
    {
        var k = Draw(8);
        random_snow_index = k;
        currentWeather = k switch
        {
            5 => At(snows, 0),
            6 or 7 => At(snows, 1),
            _ => null,
        };
    }

    int Draw(int maxExclusive) =>
        scriptedDraws is { Count: > 0 } q ? Math.Clamp(q.Dequeue(), 0, maxExclusive - 1) : GameRandom.Range(0, maxExclusive);

    static GameObject? At(GameObject?[] list, int i) => i >= 0 && i < list.Length && list[i] != null ? list[i] : null;

    public override void Start() => _gcontroll = GetComponent<IFightPlayer>();

    public override void Update()
    {
        if (currentWeather == null)
        {
            return;
        }
        _gcontroll ??= GetComponent<IFightPlayer>();
        var player = FightLookup.PlayerOf(_gcontroll);
        if (player != null)
        {
            if (!currentWeather.ActiveSelf)
            {
                currentWeather.SetActive(true);
            }
            var lift = random_snow_index == 5 ? 10f : 20f;
            currentWeather.Transform.SetPositionAndRotation(player.Position + new Vector3(0, lift, 0), player.Rotation);
            return;
        }
        if (DeadCamera != null)
        {
            currentWeather.Transform.Position = DeadCamera.Transform.Position + new Vector3(0, 10, 0);
        }
        else
        {
            DeadCamera = GameObject.FindWithTag(Tags.DeadCamera);
        }
    }
}
