using Skyrend.Runtime;

namespace Vardo.Skyrend;

/// <summary>The loading scene's start-up work on one object: the table copies and the version check with its save store.</summary>
public static class StartupProvisioning
{
    public static void AddTo(GameObject go)
    {
        if (go.GetComponent<SaveDATA>() == null)
        {
            go.AddComponent<SaveDATA>();
        }
        go.AddComponent<CopyFileFromStreamingAssetsWhenLoading>();
        go.AddComponent<CopyBackUpWhenUpdate>();
    }
}
