namespace Vardo.Skyrend;

/// <summary>
/// The wallet a new pilot starts with (the numbers the menu's displays carry until the first save). Chosen so that
/// a first visit can fly six sorties in a row (fuel refills only 5 an hour) and, at the level-0 pay of roughly 100
/// to 290 silver a sortie (0 to 99 plus 2 per 100 damage, doubled when every enemy falls), buy the 1200-silver OH58
/// after about four of them. Gold starts at nothing: the first-install gift brings 300.
/// </summary>
public static class StartingWallet
{
    public const int StartGold = 0;
    public const int StartSilver = 500;
    public const int StartOil = 30;
    public const int StartExperience = 0;
}
