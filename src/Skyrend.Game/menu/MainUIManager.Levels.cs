namespace Vardo.Skyrend;

public sealed partial class MainUIManager
{
    /// <summary>Pilot levels; each value is the experience that reaches it. The names are fixed: the hangar reads the
    /// level number from the digit after "CLASS".</summary>
    public enum LV
    {
        CLASS0 = 0,
        CLASS1 = 1000,
        CLASS2 = 6000,
        CLASS3 = 30000,
        CLASS4 = 150000,
        CLASS5 = 450000,
        CLASS6 = 1200000,
    }
}
