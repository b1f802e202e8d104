using Skyrend.Runtime;

namespace Vardo.Skyrend;

/// <summary>
/// The scene data record that lives through scene changes (object tagged "DataIntent"). Only the start-up flags so
/// far; the rest of the record comes with the loading scene.
/// </summary>
public sealed class DataByScene : Component
{
    /// <summary>This run is the first on a fresh install (no version in the save). Read and cleared by the menu.</summary>
    public bool isFirstInstall;

    /// <summary>This run is the first after an update (the saved version is older). Read and cleared by the menu.</summary>
    public bool isUpdateVersion;
}
