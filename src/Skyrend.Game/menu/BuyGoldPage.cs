using Skyrend.Runtime;
using Skyrend.Runtime.Tweening;
using Skyrend.Runtime.UI;

namespace Vardo.Skyrend;

/// <summary>The buy-gold page: shows the wallet's gold and slides away on its close button. The gold packs come with
/// the purchase service.</summary>
public sealed class BuyGoldPage : Component
{
    public Button? close;
    public Text? goldtxt;
    public Text? goldTxtInMainUI;
    public System.Numerics.Vector2 initPos = new(5000, 0);

    AudioManager? audio;

    public override void Start()
    {
        audio = MenuSound.Find();
        if (close != null)
        {
            close.OnClick.AddListener(ClosePage);
        }
    }

    public override void Update()
    {
        if (goldtxt != null && goldTxtInMainUI != null && goldtxt.Value != goldTxtInMainUI.Value)
        {
            goldtxt.Value = goldTxtInMainUI.Value;
        }
    }

    public void ClosePage()
    {
        MenuSound.Play(audio, MenuSfx.BtnClose);
        var rt = GetComponent<RectTransform>();
        if (rt != null)
        {
            Motion.Slide(rt, initPos, 0.5f, Ease.OutCubic, unscaled: false);
        }
    }
}
