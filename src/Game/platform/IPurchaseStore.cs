namespace BeetleSummer.Game;

/// <summary>
/// The in-app purchase service as the game sees it. A purchase the service reports completed stays with the service,
/// and is reported again (at the next initialisation or restore) until the game confirms it, so a purchase the game
/// could not credit at once is never lost. Every callback of the listener runs on the frame loop.
/// </summary>
public interface IPurchaseStore
{
    /// <summary>True once <see cref="IStoreListener.OnInitialized"/> has been called.</summary>
    bool IsInitialized { get; }

    /// <summary>Registers the products and readies the service; the listener hears the outcome.</summary>
    void Initialize(IReadOnlyList<StoreProduct> products, IStoreListener listener);

    /// <summary>The registered product with this id, or null.</summary>
    StoreProduct? Product(string productId);

    /// <summary>Asks the player to buy the product; what follows comes to the listener (processed or failed).</summary>
    void InitiatePurchase(string productId);

    /// <summary>Completed purchases the game has not confirmed yet, oldest first.</summary>
    IReadOnlyList<StorePurchase> Unconfirmed { get; }

    /// <summary>The game has credited (or will never credit) the purchase: the service closes it.</summary>
    void ConfirmPendingPurchase(string transactionId);

    /// <summary>Reports every earlier purchase of this player to the listener's ProcessPurchase again.</summary>
    void RestoreTransactions(Action<bool> done);
}

/// <summary>What the game hears from the purchase service.</summary>
public interface IStoreListener
{
    void OnInitialized(IPurchaseStore store);
    void OnInitializeFailed(string reason);

    /// <summary>A completed purchase: <see cref="PurchaseProcessingResult.Complete"/> closes it,
    /// <see cref="PurchaseProcessingResult.Pending"/> keeps it with the service until it is confirmed.</summary>
    PurchaseProcessingResult ProcessPurchase(StorePurchase purchase);

    void OnPurchaseFailed(StoreProduct product, string reason);
}

public enum PurchaseProcessingResult { Complete, Pending }

/// <summary>A product of the store: the game's id, its ids in the two stores, and what the dialog shows.</summary>
public sealed record StoreProduct(string Id, string AppleId, string GoogleId, string TitleCode, string PriceCode);

/// <summary>A completed purchase: which product, and the transaction id the service gave it.</summary>
public readonly record struct StorePurchase(string ProductId, string TransactionId);
