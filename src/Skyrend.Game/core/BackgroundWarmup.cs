using System.Collections;
using Skyrend.Runtime;

namespace Vardo.Skyrend;

/// <summary>
/// Starts the work the loading bar hides, synthesising the sounds, compiling the code, building the hangar's
/// models, preparing the save's reading of the store records and, with a window, painting the menu's first pictures,
/// on workers once the loading screen's first frame is up: started before it, the first two competed with that frame
/// for the cores and the compiler and held it back by a tenth of a second, while each finishes within the bar's first
/// half.
/// </summary>
public sealed class BackgroundWarmup : Component
{
    public override void Start() => StartRoutine(AfterFirstFrame());

    static IEnumerator AfterFirstFrame()
    {
        // Past the loading scene's second and third frames too, where its long-lived objects wake and start: the
        // compiler on the workers held those frames back two-fold.
        for (var frame = 0; frame < 3; frame++)
        {
            yield return null;
        }
        _ = SoundBank.PreloadAsync();
        // The menu's first frame once compiled its code itself, a quarter of a second after the bar was full.
        _ = CodeWarmup.Start(typeof(BackgroundWarmup).Assembly);
        _ = HangarStage.BuildAhead();
        _ = Task.Run(SaveFileStore.PrepareList<StoreItemInfo>);
        if (!Engine.IsHeadless)
        {
            MenuArt.PaintAhead();
        }
    }
}
