/*
 * Builds the sandbox store's dialog once, hidden, and then only switches it on and off. The store
 * calls Open when a purchase starts; a button press goes straight back to the store, which clears
 * its product in checkout, calls Close and tells its listener the outcome. The dialog keeps no
 * purchase state of its own. Update drives the store's queue whether or not the dialog is showing.
 */
using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.Services;
using Skyrend.Runtime.UI;

namespace Vardo.Skyrend;

/// <summary>
/// The sandbox store's checkout dialog, on a canvas above every scene's that survives scene changes: the product,
/// its price, the buttons "checkoutBuy", "checkoutCancel" and "checkoutDecline", and a plain note that no money is
/// charged. It also runs the store's queued listener calls from its frame.
/// </summary>
public sealed class SandboxCheckout : Component
{
    public const int SortingOrder = 950;
    public const string SandboxNote = "sandbox: no money is charged";

    SandboxStore? store;
    GameObject? dialog;
    Text? productText;
    Text? priceText;

    public static SandboxCheckout Create(SandboxStore store)
    {
        var canvas = UiFactory.Canvas("SandboxCheckout", SortingOrder);
        // The store makes a checkout only when it has none, and its queue runs from this object,
        // so it has to outlive the scene that first asked for it.
        DontDestroyOnLoad(canvas.GameObject);
        var c = canvas.GameObject.AddComponent<SandboxCheckout>();
        c.store = store;
        c.Build(canvas.Transform);
        return c;
    }

    void Build(Transform root)
    {
        var shade = UiFactory.Backdrop(root, "checkout");
        dialog = shade.GameObject;
        var panel = UiFactory.Panel(shade.Transform, "checkoutPanel", new Vector2(1000f, 640f));
        panel.Color = Color.Hex("#F4F6F9");
        panel.BorderColor = new Color(0f, 0f, 0f, 0.2f);
        var head = UiFactory.Image(panel.Transform, "checkoutHead", new Vector2(0f, 110f), Color.Hex("#1B2E47"));
        // Anchored to both top corners, the head takes its width from the panel, so the 0 in its
        // size adds nothing; the pivot at its top edge makes the 110 height hang downwards.
        head.RectTransform.AnchorMin = new Vector2(0f, 1f);
        head.RectTransform.AnchorMax = new Vector2(1f, 1f);
        head.RectTransform.Pivot = new Vector2(0.5f, 1f);
        head.RectTransform.AnchoredPosition = Vector2.Zero;
        head.CornerRadius = UiStyle.CornerRadius;
        head.RaycastTarget = false;
        UiFactory.Label(head.Transform, "checkoutTitle", "Sandbox Store · Checkout", UiStyle.BodyText, Color.White, TextAnchor.MiddleCenter, bold: true);
        var dark = Color.Hex("#1A1F29");
        productText = UiFactory.Label(panel.Transform, "checkoutProduct", "", UiStyle.TitleText, dark, TextAnchor.MiddleCenter,
            new Vector2(0f, 130f), new Vector2(900f, 70f), bold: true);
        priceText = UiFactory.Label(panel.Transform, "checkoutPrice", "", UiStyle.DisplayText, Color.Hex("#0A7D32"), TextAnchor.MiddleCenter,
            new Vector2(0f, 40f), new Vector2(900f, 90f), bold: true);
        var note = UiFactory.Image(panel.Transform, "checkoutNote", new Vector2(760f, 64f), Color.Hex("#FFE7A3"), new Vector2(0f, -60f));
        note.CornerRadius = 8f;
        note.RaycastTarget = false;
        UiFactory.Label(note.Transform, "checkoutNoteText", SandboxNote, UiStyle.SmallText, Color.Hex("#5A4300"), TextAnchor.MiddleCenter, bold: true);
        // The three buttons are 280 wide with centres 310 apart, which leaves 30 between
        // neighbours.
        var buy = UiFactory.Button(panel.Transform, "checkoutBuy", "Buy", new Vector2(280f, 96f), ButtonStyle.Success, new Vector2(-310f, -205f));
        buy.OnClick.AddListener(() => store?.Buy());
        var cancel = UiFactory.Button(panel.Transform, "checkoutCancel", "Cancel", new Vector2(280f, 96f), ButtonStyle.Secondary, new Vector2(0f, -205f));
        cancel.OnClick.AddListener(() => store?.Cancel());
        var decline = UiFactory.Button(panel.Transform, "checkoutDecline", "Decline", new Vector2(280f, 96f), ButtonStyle.Danger, new Vector2(310f, -205f));
        decline.OnClick.AddListener(() => store?.Decline());
        // Only the backdrop and its children are switched off; the canvas object holding this
        // component stays active, so Update keeps running.
        dialog.SetActive(false);
    }

    /// <summary>
    /// Both texts are replaced before the dialog appears, so the previous product is never shown.
    /// </summary>
    public void Open(Product product)
    {
        if (productText != null)
        {
            productText.Value = product.Title;
        }
        if (priceText != null)
        {
            priceText.Value = product.Price;
        }
        dialog?.SetActive(true);
    }

    public void Close() => dialog?.SetActive(false);

    /// <summary>
    /// Without this call the store's queued answers, such as the result of Initialize, would never
    /// reach the listener.
    /// </summary>
    public override void Update() => store?.Tick();
}
