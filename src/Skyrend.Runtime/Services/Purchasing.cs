namespace Skyrend.Runtime.Services;

public enum ProductType
{
    Consumable,
    NonConsumable,
    Subscription,
}

public enum InitializationFailureReason
{
    PurchasingUnavailable,
    NoProductsAvailable,
    AppNotKnown,
}

/// <summary>The listener's answer to a delivered purchase.</summary>
public enum PurchaseProcessingResult
{
    /// <summary>The purchase is granted for good: the store consumes it and never delivers it again.</summary>
    Complete,

    /// <summary>Not granted yet: the store keeps it and delivers it again (at the latest at the next start).</summary>
    Pending,
}

public enum PurchaseFailureReason
{
    PurchasingUnavailable,
    ExistingPurchasePending,
    ProductUnavailable,
    SignatureInvalid,
    UserCancelled,
    PaymentDeclined,
    DuplicateTransaction,
    Unknown,
}

/// <summary>A product as the game registers it: its identifier, its kind, and the identifier each store knows it by
/// (store-specific identifier → the store names that use it).</summary>
public sealed record ProductDefinition(string Id, ProductType Type, IReadOnlyDictionary<string, string[]> StoreIds);

/// <summary>A product the store offers, with what the store says about it.</summary>
public sealed class Product(ProductDefinition definition, bool availableToPurchase, string title, string price)
{
    public ProductDefinition Definition { get; } = definition;

    public bool AvailableToPurchase { get; } = availableToPurchase;

    public string Title { get; } = title;

    /// <summary>The price as the store shows it, for example "$4.99".</summary>
    public string Price { get; } = price;

    /// <summary>The transaction being delivered; set on the product passed to the listener, else null.</summary>
    public string? TransactionId { get; init; }
}

/// <summary>The products to register, filled in before initialising.</summary>
public sealed class ConfigurationBuilder
{
    readonly List<ProductDefinition> products = [];

    public IReadOnlyList<ProductDefinition> Products => products;

    public ConfigurationBuilder AddProduct(string id, ProductType type, IReadOnlyDictionary<string, string[]> storeIds)
    {
        products.Add(new ProductDefinition(id, type, storeIds));
        return this;
    }
}

/// <summary>The initialised store's products and its purchase call.</summary>
public interface IStoreController
{
    IReadOnlyList<Product> Products { get; }

    /// <summary>The product with this identifier, or null.</summary>
    Product? WithId(string id);

    /// <summary>Starts a purchase; the outcome reaches the listener later.</summary>
    void InitiatePurchase(Product product);
}

/// <summary>Store-specific extras, found by type; null when the store has none of that kind.</summary>
public interface IExtensionProvider
{
    T? GetExtension<T>()
        where T : class;
}

/// <summary>Stores that can hold a purchase back for a parent's approval and tell the game about it.</summary>
public interface IDeferredPurchaseExtensions
{
    void RegisterPurchaseDeferredListener(Action<Product> onDeferred);
}

/// <summary>What the store said about the last failed purchase.</summary>
public interface ITransactionHistoryExtensions
{
    string LastStoreSpecificPurchaseErrorCode { get; }

    /// <summary>The store's own words, or null when it gave none.</summary>
    string? LastPurchaseFailureDescription { get; }
}

/// <summary>
/// Told the outcome of initialising and of every purchase. Every call arrives on the main thread, inside a frame.
/// </summary>
public interface IStoreListener
{
    void OnInitialized(IStoreController controller, IExtensionProvider extensions);

    void OnInitializeFailed(InitializationFailureReason reason);

    /// <summary>A confirmed purchase (<see cref="Product.TransactionId"/> set). Answer <see cref="PurchaseProcessingResult.Complete"/>
    /// only once the grant is safely kept; the same transaction may arrive again after a crash.</summary>
    PurchaseProcessingResult ProcessPurchase(Product purchased);

    void OnPurchaseFailed(Product product, PurchaseFailureReason reason);
}

/// <summary>An in-app purchase service for the products of one app.</summary>
public interface IPurchaseService
{
    /// <summary>Registers the products; the listener hears, on a later frame, that the store is ready or why not.</summary>
    void Initialize(IStoreListener listener, ConfigurationBuilder builder);
}

/// <summary>The purchase service this run uses, chosen at start-up; null stands for none.</summary>
public static class Purchasing
{
    public static IPurchaseService? Service { get; set; }
}
