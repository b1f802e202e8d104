using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Skyrend.Runtime;
using Skyrend.Runtime.Services;
using Skyrend.Runtime.Storage;

namespace Vardo.Skyrend;

/// <summary>
/// Our own purchase store, offline: it sells the products of its catalogue at their prices through a checkout dialog
/// in the window (<see cref="SandboxCheckout"/>; no money is charged). A confirmed purchase is written to the store's
/// ledger ("sandbox-store.json" in the data folder) before it is delivered, and leaves the ledger only when the game
/// answers it complete; whatever is still there is delivered again at the next start, as a real store does after a
/// crash. Every listener call happens on the main thread, from the checkout's frame.
/// </summary>
public sealed class SandboxStore : IPurchaseService, IStoreController, IExtensionProvider, ITransactionHistoryExtensions, IDeferredPurchaseExtensions
{
    public const string LedgerFileName = "sandbox-store.json";

    readonly IReadOnlyDictionary<string, (string Title, string Price)> catalogue;
    readonly List<Product> products = [];
    readonly Queue<Action> due = new();
    IStoreListener? listener;
    SandboxCheckout? checkout;
    Ledger? ledger;

    public SandboxStore(IReadOnlyDictionary<string, (string Title, string Price)> catalogue) => this.catalogue = catalogue;

    /// <summary>The ledger's path (in the data folder of the run).</summary>
    public static string LedgerPath => Path.Combine(Platform.PersistentDataPath, LedgerFileName);

    /// <summary>Called between writing a confirmed purchase to the ledger and delivering it (the crash tests stop there).</summary>
    internal Action<string>? AfterConfirmed { get; set; }

    /// <summary>Called between the game's "complete" and the ledger forgetting the purchase (the crash tests stop there too).</summary>
    internal Action<string>? AfterCompleted { get; set; }

    public IReadOnlyList<Product> Products => products;

    /// <summary>The product in the checkout dialog, or null.</summary>
    public Product? InCheckout { get; private set; }

    public string LastStoreSpecificPurchaseErrorCode { get; private set; } = "";

    public string? LastPurchaseFailureDescription { get; private set; }

    /// <summary>Transactions confirmed and not yet answered complete.</summary>
    public IReadOnlyList<(string Transaction, string Product)> Unfinished => LoadedLedger().Pending;

    public void Initialize(IStoreListener listener, ConfigurationBuilder builder)
    {
        this.listener = listener;
        EnsureCheckout();
        Later(() =>
        {
            products.Clear();
            foreach (var d in builder.Products)
            {
                var known = catalogue.TryGetValue(d.Id, out var entry);
                products.Add(new Product(d, known, known ? entry.Title : d.Id, known ? entry.Price : ""));
            }
            if (!products.Exists(p => p.AvailableToPurchase))
            {
                listener.OnInitializeFailed(InitializationFailureReason.NoProductsAvailable);
                return;
            }
            listener.OnInitialized(this, this);
            // Purchases confirmed in an earlier run (or earlier in this one) and never answered complete.
            foreach (var (tx, id) in LoadedLedger().Pending.ToArray())
            {
                if (WithId(id) is { } p)
                {
                    Deliver(p, tx);
                }
            }
        });
    }

    public Product? WithId(string id) => products.Find(p => p.Definition.Id == id);

    public void InitiatePurchase(Product product)
    {
        EnsureCheckout();
        if (InCheckout != null)
        {
            Later(() => Fail(product, PurchaseFailureReason.ExistingPurchasePending, "EXISTING_PURCHASE_PENDING", "Another checkout is open."));
            return;
        }
        if (!product.AvailableToPurchase)
        {
            Later(() => Fail(product, PurchaseFailureReason.ProductUnavailable, "ITEM_UNAVAILABLE", null));
            return;
        }
        InCheckout = product;
        checkout!.Open(product);
    }

    /// <summary>The checkout's Buy: the purchase is confirmed (written to the ledger) and delivered.</summary>
    public void Buy()
    {
        if (InCheckout is not { } product)
        {
            return;
        }
        InCheckout = null;
        checkout?.Close();
        var l = LoadedLedger();
        var tx = "sandbox-" + l.Next.ToString("D6", CultureInfo.InvariantCulture);
        l.Next++;
        l.Pending.Add((tx, product.Definition.Id));
        if (!l.Write())
        {
            Fail(product, PurchaseFailureReason.Unknown, "LEDGER_WRITE_FAILED", "The sandbox could not record the purchase; nothing was bought.");
            l.Pending.RemoveAt(l.Pending.Count - 1);
            return;
        }
        AfterConfirmed?.Invoke(tx);
        Deliver(product, tx);
    }

    /// <summary>The checkout's Cancel.</summary>
    public void Cancel() => EndCheckout(PurchaseFailureReason.UserCancelled, "USER_CANCELLED", "The player cancelled the checkout.");

    /// <summary>The checkout's Decline: the sandbox card is refused.</summary>
    public void Decline() => EndCheckout(PurchaseFailureReason.PaymentDeclined, "PAYMENT_DECLINED", "The sandbox card was declined.");

    void EndCheckout(PurchaseFailureReason reason, string code, string description)
    {
        if (InCheckout is not { } product)
        {
            return;
        }
        InCheckout = null;
        checkout?.Close();
        Fail(product, reason, code, description);
    }

    void Deliver(Product product, string tx)
    {
        var live = listener;
        if (live == null || live is EngineObject { IsDestroyed: true })
        {
            return;
        }
        var delivered = new Product(product.Definition, product.AvailableToPurchase, product.Title, product.Price) { TransactionId = tx };
        if (live.ProcessPurchase(delivered) != PurchaseProcessingResult.Complete)
        {
            return;
        }
        AfterCompleted?.Invoke(tx);
        var l = LoadedLedger();
        l.Pending.RemoveAll(e => e.Transaction == tx);
        // A failed write only means the purchase comes again next time; the game knows it was granted.
        l.Write();
    }

    void Fail(Product product, PurchaseFailureReason reason, string code, string? description)
    {
        LastStoreSpecificPurchaseErrorCode = code;
        LastPurchaseFailureDescription = description;
        var live = listener;
        if (live != null && live is not EngineObject { IsDestroyed: true })
        {
            live.OnPurchaseFailed(product, reason);
        }
    }

    public T? GetExtension<T>()
        where T : class => this as T;

    public void RegisterPurchaseDeferredListener(Action<Product> onDeferred)
    {
        // The sandbox never holds a purchase back for approval.
    }

    void Later(Action a) => due.Enqueue(a);

    /// <summary>Runs what was queued for the next frame. Called once a frame by the checkout.</summary>
    internal void Tick()
    {
        var n = due.Count;
        for (var i = 0; i < n; i++)
        {
            due.Dequeue()();
        }
    }

    void EnsureCheckout()
    {
        if (checkout == null)
        {
            checkout = SandboxCheckout.Create(this);
        }
    }

    Ledger LoadedLedger() => ledger ??= Ledger.Read(LedgerPath);

    /// <summary>The store's own record: the next transaction number and the confirmed, unfinished transactions.</summary>
    sealed class Ledger(string path)
    {
        public int Next = 1;
        public readonly List<(string Transaction, string Product)> Pending = [];

        public static Ledger Read(string path)
        {
            var l = new Ledger(path);
            if (!File.Exists(path))
            {
                return l;
            }
            try
            {
                var doc = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
                l.Next = Math.Max(1, (int?)doc["next"] ?? 1);
                foreach (var e in doc["pending"]?.AsArray() ?? [])
                {
                    if ((string?)e?["transaction"] is { } tx && (string?)e?["product"] is { } id)
                    {
                        l.Pending.Add((tx, id));
                    }
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException or FormatException)
            {
                // Kept aside rather than overwritten: it may hold a paid purchase.
                Log.Error($"sandbox store: ledger unreadable ({e.Message}); kept as {Path.GetFileName(path)}.damaged");
                try
                {
                    File.Move(path, path + ".damaged", overwrite: true);
                }
                catch (Exception m) when (m is IOException or UnauthorizedAccessException)
                {
                    Log.Error("sandbox store: could not move the damaged ledger: " + m.Message);
                }
            }
            return l;
        }

        public bool Write()
        {
            var pending = new JsonArray();
            foreach (var (tx, id) in Pending)
            {
                pending.Add(new JsonObject { ["transaction"] = tx, ["product"] = id });
            }
            var doc = new JsonObject { ["next"] = Next, ["pending"] = pending };
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                AtomicFile.WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(doc.ToJsonString()));
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("sandbox store: ledger not written: " + e.Message);
                return false;
            }
        }
    }
}
