using Skyrend.Runtime;
using Skyrend.Runtime.UI;

namespace Vardo.Skyrend;

/// <summary>
/// Cracked glass on the HUD as the player's helicopter loses health: the first overlay below 70 % of the helicopter
/// record's health, the second below 50 %, the third below 30 %. Shown overlays stay for the rest of the sortie.
/// Each new crack also hands its normal map to the camera's broken-screen effect, which bends the view along it.
/// With reduced flashes the cracks are faint and do not bend the view.
/// </summary>
public sealed class BreakScreen : Component
{
    public GameObject? mplayer;
    public int playerHP;
    public PlayerDamageManager? pdm;
    public int currentHP;
    public Image? shuiping1;
    public Image? shuiping2;
    public Image? shuiping3;

    /// <summary>The main camera's broken-screen effect, switched on with the first crack (none: cracks only).</summary>
    public ImageEffect_BrokenScreen? brokenScreen;

    /// <summary>Opacity of the overlays with reduced flashes.</summary>
    public const float FaintAlpha = 0.35f;

    int shownLevel;

    public override void Start()
    {
        mplayer = GameObject.FindWithTag(Tags.Player);
        if (mplayer == null)
        {
            return;
        }
        pdm = mplayer.GetComponent<PlayerDamageManager>();
        var record = FightTags.FindRecord();
        playerHP = record != null && record.zsjInfo != null ? record.zsjInfo.hp : 0;
    }

    public override void Update()
    {
        if (mplayer == null || pdm == null)
        {
            return;
        }
        currentHP = pdm.HP;
        var p = (double)playerHP;
        var c = (double)currentHP;
        if (0.7 * p > c)
        {
            Show(shuiping1, 1);
        }
        if (c < 0.5 * p)
        {
            Show(shuiping2, 2);
        }
        if (c < 0.3 * p)
        {
            Show(shuiping3, 3);
        }
    }

    void Show(Image? overlay, int level)
    {
        if (overlay != null && !overlay.GameObject.ActiveSelf)
        {
            overlay.Alpha = Accessibility.ReduceFlashes ? FaintAlpha : 1f;
            overlay.GameObject.SetActive(true);
        }
        if (level <= shownLevel)
        {
            return;
        }
        shownLevel = level;
        if (brokenScreen != null && !Accessibility.ReduceFlashes)
        {
            brokenScreen.BumpMap = CrackArt.Normals(level - 1);
            brokenScreen.Enabled = true;
        }
    }
}
