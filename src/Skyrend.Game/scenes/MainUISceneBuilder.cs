using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.Rendering;

namespace Vardo.Skyrend.Scenes;

/// <summary>
/// Builds the "MainUI" scene: the sound effects (tag "AudioManager") and the menu music; the camera tagged
/// "MainCamera", which carries the save store, the menu controller, the hangar roster and the warehouse; the 3D
/// hangar it looks at; and the menu's canvas. Everything is created inside one wake batch, so the controllers'
/// creation steps see the whole scene.
/// </summary>
public static class MainUISceneBuilder
{
    /// <summary>Where the camera looks from, and at, in the hangar (metres).</summary>
    public static readonly Vector3 CameraPosition = new(0f, 6.2f, -38f);
    public static readonly Vector3 CameraTarget = new(0f, 1.4f, 0f);

    public static void Build()
    {
        var audio = new GameObject(Tags.AudioManager) { Tag = Tags.AudioManager };
        audio.AddComponent<AudioManager>();
        var musicGo = new GameObject("BGMusic");
        var music = BGMusicManager.AddTo(musicGo, SoundBank.Shared.MenuMusic);

        // The hangar's own dark backdrop: the sky of the battle just flown must not stay behind the menu.
        RenderSettings.Skybox = null;
        RenderSettings.SunDirection = Vector3.Normalize(new Vector3(-0.35f, -0.85f, 0.4f));
        RenderSettings.SunColor = new Rgba(255, 236, 210);
        RenderSettings.AmbientColor = new Rgba(92, 108, 134);
        RenderSettings.FogColor = new Rgba(14, 26, 43);
        RenderSettings.FogDensity = 0.008f;

        var cam = new GameObject("Main Camera") { Tag = Tags.MainCamera };
        var camera = cam.AddComponent<Camera>();
        camera.clearColor = new Rgba(14, 26, 43);
        camera.fieldOfView = 38f;
        cam.AddComponent<HangarCameraFit>().designFieldOfView = camera.fieldOfView;
        cam.Transform.Position = CameraPosition;
        cam.Transform.LookAt(CameraTarget, Vector3.UnitY);
        cam.AddComponent<SaveDATA>();
        var ui = cam.AddComponent<MainUIManager>();
        var roster = cam.AddComponent<ZhishengjiInfoManager>();
        var warehouse = cam.AddComponent<WareHouseManager>();

        roster.allZhishengji = HangarStage.Build();
        MainUIView.Build(ui, roster, warehouse, music);
        // The player rests here between battles: what the last one left is handed back once the menu shows.
        SceneMemory.GiveBackAfterFirstFrame();
    }
}
