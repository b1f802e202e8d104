namespace Vardo.Skyrend;

public sealed partial class DataByScene
{
    /// <summary>The pilot level when the last sortie started; written by the menu's sortie launch and compared by
    /// the menu afterwards to spot a level-up.</summary>
    public MainUIManager.LV perLV = MainUIManager.LV.CLASS0;
}
