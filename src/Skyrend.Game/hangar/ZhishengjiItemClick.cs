using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.UI;

namespace Vardo.Skyrend;

/// <summary>
/// A hangar card: tinted by its helicopter's state (level too low, for sale, owned, selected); a click selects the
/// helicopter (and shows it) and, for one not owned, opens the purchase dialog; a card whose level is not reached
/// shows a warning instead. The card's name (and its sprite's) is the helicopter's name.
/// </summary>
public sealed class ZhishengjiItemClick : Component, IPointerClickHandler
{
    static readonly List<ZhishengjiItemClick> all = [];

    public ZhishengjiInfoManager? m_zhishengji;
    public Color selectedColor = new(0.5882353f, 0f, 0f, 1f);
    public Color unBuyColor = new(0.23529412f, 0.23529412f, 0.23529412f, 1f);
    public Color nomalColor = new(1f, 1f, 1f, 1f);
    public Color dengjiNotEnoughColor = new(0f, 0.023529412f, 0.5058824f, 1f);

    /// <summary>The previously and the currently selected card, shared by all cards.</summary>
    public static Image? perSelectedItem;
    public static Image? currentSelectedItem;

    public Transform? suo;
    public Transform? suo_kai;
    public Transform? lvtxt;

    /// <summary>The card is selectable (its level requirement is met).</summary>
    public bool isClick;

    public AudioManager? _audioMnger;

    /// <summary>The level warning is showing, and its timer.</summary>
    public bool isDelayTime;
    public float tem_t;
    public GameObject? noEnoughGradeWarnning;

    public SaveDATA? _saveData;
    public GameObject? mainCamera;
    public MainUIManager? _mUI;

    Image? image;

    /// <summary>The cards of the scene, in creation order.</summary>
    public static IReadOnlyList<ZhishengjiItemClick> All => all;

    /// <summary>The helicopter the card stands for (by its sprite's name, else its own).</summary>
    public string HelicopterName => image != null && image.Sprite != null && !string.IsNullOrEmpty(image.Sprite.Name) ? image.Sprite.Name : Name;

    public override void Awake()
    {
        image = GetComponent<Image>();
        all.Add(this);
    }

    public override void OnDestroy() => all.Remove(this);

    public override void Start()
    {
        mainCamera = GameObject.FindWithTag(Tags.MainCamera);
        if (mainCamera != null)
        {
            m_zhishengji = mainCamera.GetComponent<ZhishengjiInfoManager>();
            _mUI = mainCamera.GetComponent<MainUIManager>();
            _saveData = _mUI != null ? _mUI._saveData : null;
        }
        _audioMnger = MenuSound.Find();
        lvtxt = Transform.Find("lvtxt");
        suo = Transform.Find("suo");
        suo_kai = Transform.Find("suo_kai");
        Ui.Show(suo_kai, false);
        // The card counts levels from 1: "LV1" is the first pilot level, open from 0 experience.
        var info = m_zhishengji != null ? m_zhishengji.GetZhishengjiInfoFromList(HelicopterName) : null;
        var levelText = lvtxt != null ? lvtxt.GameObject.GetComponent<Text>() : null;
        if (info != null && levelText != null)
        {
            levelText.Value = CardLevelText(HangarRules.RequiredLevel(info));
        }
        Refresh();
    }

    public override void Update()
    {
        if (m_zhishengji != null && m_zhishengji.isShuaxinJIKU)
        {
            Refresh();
        }
        if (isDelayTime)
        {
            tem_t += Time.DeltaTime;
            if (tem_t > 2.5f)
            {
                isDelayTime = false;
                tem_t = 0;
                Ui.Show(_mUI != null ? _mUI.BG_panel : null, false);
                Ui.Show(noEnoughGradeWarnning, false);
            }
        }
    }

    /// <summary>A card's level text for a required pilot level: counted from 1 (pilot level 2 reads "LV3").</summary>
    public static string CardLevelText(int requiredLevel) =>
        "LV" + (requiredLevel + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The pilot level the card's "lvtxt" asks for: its number less one ("LV1" → 0, "LV3" → 2).</summary>
    public int RequiredLevel()
    {
        var text = lvtxt != null ? lvtxt.GameObject.GetComponent<Text>() : null;
        var s = text != null ? text.Value : null;
        return s != null && s.Length > 2 && int.TryParse(s.AsSpan(2), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) ? Math.Max(n - 1, 0) : 0;
    }

    bool Owned => m_zhishengji != null && m_zhishengji.IsOwned(HelicopterName);

    /// <summary>Tints the card for its helicopter's state; the selected card keeps its selection tint.</summary>
    public void Refresh()
    {
        var level = _mUI != null ? PilotLevels.LevelOf(_mUI.Jingyan.Value) : 0;
        // One level above the pilot the card still opens (the gold-only offer); further above it warns.
        if (level + HangarRules.EarlyPurchaseLevels < RequiredLevel())
        {
            Tint(dengjiNotEnoughColor);
            isClick = false;
            return;
        }
        isClick = true;
        Ui.Show(suo_kai, !Owned);
        if (currentSelectedItem != null && currentSelectedItem == image)
        {
            Tint(selectedColor);
            return;
        }
        Tint(Owned ? nomalColor : unBuyColor);
    }

    void Tint(Color c)
    {
        if (image != null)
        {
            image.Color = c;
        }
    }

    public void OnPointerClick(PointerEventData eventData) => Click();

    public void Click()
    {
        if (!isClick)
        {
            ShowLevelWarning();
            return;
        }
        MenuSound.Play(_audioMnger, MenuSfx.BtnClick);
        Tint(selectedColor);
        Motion.Punch(GameObject, 1.3f, 0.2f, 0.1f);
        if (currentSelectedItem != null)
        {
            currentSelectedItem = image;
            if (perSelectedItem != null && perSelectedItem != currentSelectedItem)
            {
                var previous = perSelectedItem.GetComponent<ZhishengjiItemClick>();
                perSelectedItem.Color = previous != null && previous.Owned ? nomalColor : unBuyColor;
                if (previous != null)
                {
                    previous.Refresh();
                }
            }
            perSelectedItem = currentSelectedItem;
        }
        else
        {
            currentSelectedItem = image;
            perSelectedItem = image;
        }
        if (m_zhishengji == null)
        {
            return;
        }
        if (HangarRules.Parse(HelicopterName) is { } id)
        {
            m_zhishengji.SelectFromCard(id);
        }
        m_zhishengji.isClick = true;
        if (!Owned)
        {
            m_zhishengji.isCreateBuyPage = true;
        }
    }

    void ShowLevelWarning()
    {
        if (isDelayTime)
        {
            return;
        }
        isDelayTime = true;
        tem_t = 0;
        Ui.Show(_mUI != null ? _mUI.BG_panel : null, true);
        MenuSound.Play(_audioMnger, MenuSfx.Warning);
        if (noEnoughGradeWarnning != null)
        {
            noEnoughGradeWarnning.SetActive(true);
            Motion.ShakeScale(noEnoughGradeWarnning, 0.5f);
        }
    }
}

/// <summary>Turns a preview model slowly about its own vertical axis.</summary>
public sealed class ModelAutoRotate : Component
{
    /// <summary>Degrees per second.</summary>
    public float rotateSpeed = 30f;

    public override void Update() => Transform.Rotate(new Vector3(0, rotateSpeed * Time.DeltaTime, 0), Space.Self);
}
