using System.Runtime.CompilerServices;
using BeetleSummer.Engine;

namespace BeetleSummer.Game;

/// <summary>
/// The bank's purchase controls: registers the eight products with the purchase service once per run, starts a
/// purchase when a product button is pressed, and hands each completed purchase to the bank's <see cref="bnkMain"/>,
/// which credits it. A purchase completed while no bank is open stays with the service and is credited when the bank
/// next starts; the bank's ledger makes sure each transaction is credited once, whatever the service reports again.
/// </summary>
public sealed class Purchaser : Behaviour
{
    public const string kProductIDConsumable1 = "consumable1", kProductIDConsumable2 = "consumable2",
        kProductIDConsumable3 = "consumable3", kProductIDConsumable4 = "consumable4",
        kProductIDConsumable5 = "consumable5", kProductIDConsumable6 = "consumable6",
        kProductIDConsumable7 = "consumable7", kProductIDConsumable8 = "consumable8";

    /// <summary>Declared, never registered, granting nothing.</summary>
    public const string kProductIDNonConsumable = "nonconsumable", kProductIDSubscription = "subscription";

    /// <summary>The eight products in the bank's order, with their ids in the two stores.</summary>
    public static readonly IReadOnlyList<StoreProduct> Products =
    [
        new(kProductIDConsumable1, "coin1_sb", "coin1", "bank_p1", "_bank_y1"),
        new(kProductIDConsumable2, "coin10_sb", "coin10", "bank_p2", "_bank_y2"),
        new(kProductIDConsumable3, "coin30_sb", "coin30", "bank_p3", "_bank_y3"),
        new(kProductIDConsumable4, "coin100_sb", "coin100", "bank_p4", "_bank_y4"),
        new(kProductIDConsumable5, "point10000", "point10000", "bank_p5", "_bank_y5"),
        new(kProductIDConsumable6, "point30000", "point30000", "bank_p6", "_bank_y6"),
        new(kProductIDConsumable7, "point70000", "point70000", "bank_p7", "_bank_y7"),
        new(kProductIDConsumable8, "point150000", "point150000", "bank_p8", "_bank_y8"),
    ];

    /// <summary>What each product grants: rice balls for the first four, coins for the rest; null for any other id.</summary>
    public static Gain? GrantOf(string productId) => productId switch
    {
        kProductIDConsumable1 => new Gain(Onigiri: 1),
        kProductIDConsumable2 => new Gain(Onigiri: 10),
        kProductIDConsumable3 => new Gain(Onigiri: 30),
        kProductIDConsumable4 => new Gain(Onigiri: 100),
        kProductIDConsumable5 => new Gain(Coins: 10000),
        kProductIDConsumable6 => new Gain(Coins: 30000),
        kProductIDConsumable7 => new Gain(Coins: 70000),
        kProductIDConsumable8 => new Gain(Coins: 150000),
        kProductIDNonConsumable or kProductIDSubscription => Gain.None,
        _ => null,
    };

    // The service's listener of each world: it outlives the bank scene, as the service does.
    private static readonly ConditionalWeakTable<World, Listener> Listeners = new();

    private IPurchaseStore Store => PurchaseStores.For(World);

    protected override void OnStart()
    {
        if (!Store.IsInitialized) InitializePurchasing();
    }

    /// <summary>Registers the products and starts the service, once per run.</summary>
    public void InitializePurchasing() => ListenerOf(World).Initialize();

    public void BuyConsumable1() => BuyProductID(kProductIDConsumable1);
    public void BuyConsumable2() => BuyProductID(kProductIDConsumable2);
    public void BuyConsumable3() => BuyProductID(kProductIDConsumable3);
    public void BuyConsumable4() => BuyProductID(kProductIDConsumable4);
    public void BuyConsumable5() => BuyProductID(kProductIDConsumable5);
    public void BuyConsumable6() => BuyProductID(kProductIDConsumable6);
    public void BuyConsumable7() => BuyProductID(kProductIDConsumable7);
    public void BuyConsumable8() => BuyProductID(kProductIDConsumable8);
    public void BuyNonConsumable() => BuyProductID(kProductIDNonConsumable);
    public void BuySubscription() => BuyProductID(kProductIDSubscription);

    /// <summary>Starts a purchase of the product.</summary>
    public void BuyProductID(string productId)
    {
        try
        {
            if (!Store.IsInitialized)
            {
                Debug.Log("BuyProductID FAIL. Not initialized.");
                return;
            }
            if (Store.Product(productId) is { } product)
            {
                Debug.Log($"Purchasing product asychronously: '{product.Id}' - '{product.GoogleId}'");
                Store.InitiatePurchase(productId);
            }
            else Debug.Log("BuyProductID: FAIL. Not purchasing product, either is not found or is not available for purchase");
        }
        catch (Exception e)
        {
            Debug.LogWarning("BuyProductID: FAIL. Exception during purchase. " + e.Message);
        }
    }

    /// <summary>Asks the service for every earlier purchase again; the ledger credits none twice.</summary>
    public void RestorePurchases()
    {
        if (!Store.IsInitialized)
        {
            Debug.Log("RestorePurchases FAIL. Not initialized.");
            return;
        }
        Debug.Log("RestorePurchases started ...");
        Store.RestoreTransactions(ok => Debug.Log("RestorePurchases continuing: " + ok + ". If no further messages, no purchases available to restore."));
    }

    /// <summary>Credits the purchases the service holds unconfirmed, as the bank opens (when the service is ready;
    /// otherwise the service reports them itself once it is).</summary>
    public static void CreditWaiting(World world)
    {
        var store = PurchaseStores.For(world);
        if (!store.IsInitialized) return;
        var listener = ListenerOf(world);
        foreach (var p in store.Unconfirmed)
            if (listener.ProcessPurchase(p) == PurchaseProcessingResult.Complete) store.ConfirmPendingPurchase(p.TransactionId);
    }

    private static Listener ListenerOf(World world) => Listeners.GetValue(world, static w => new Listener(w));

    private sealed class Listener(World world) : IStoreListener
    {
        private bool _started;

        public void Initialize()
        {
            if (_started) return;
            _started = true;
            Debug.Log("InitializePurchasing start");
            PurchaseStores.For(world).Initialize(Products, this);
            Debug.Log("InitializePurchasing end");
        }

        public void OnInitialized(IPurchaseStore store) => Debug.Log("OnInitialized: PASS");

        public void OnInitializeFailed(string reason)
        {
            _started = false;
            Debug.LogWarning("OnInitializeFailed InitializationFailureReason:" + reason);
        }

        public PurchaseProcessingResult ProcessPurchase(StorePurchase purchase)
        {
            try
            {
                if (GrantOf(purchase.ProductId) is not { } grant)
                {
                    Debug.Log($"ProcessPurchase: FAIL. Unrecognized product: '{purchase.ProductId}'");
                    return PurchaseProcessingResult.Complete;
                }
                if (!grant.Any) return PurchaseProcessingResult.Complete;
                // Only an open bank credits; otherwise the service keeps the purchase until the bank next starts.
                if (world.Find("Main")?.GetComponent<bnkMain>() is not { } bank)
                {
                    Debug.Log($"ProcessPurchase: '{purchase.ProductId}' ({purchase.TransactionId}) is kept until the bank opens");
                    return PurchaseProcessingResult.Pending;
                }
                Debug.Log($"ProcessPurchase: PASS. Product: '{purchase.ProductId}'");
                return bank.CreditPurchase(purchase.TransactionId, grant) ? PurchaseProcessingResult.Complete : PurchaseProcessingResult.Pending;
            }
            catch (Exception e)
            {
                // Not credited: the purchase stays with the service and is tried again when the bank next opens.
                Debug.LogWarning("ProcessPurchase naierror >- " + e.Message);
                return PurchaseProcessingResult.Pending;
            }
        }

        public void OnPurchaseFailed(StoreProduct product, string reason)
        {
            Debug.Log($"OnPurchaseFailed: FAIL. Product: '{product.GoogleId}', PurchaseFailureReason: {reason}");
            if (reason != "UserCancelled" && world.Find("Main")?.GetComponent<bnkMain>() is { } bank) bank.PurchaseFailed();
        }
    }
}

/// <summary>
/// The transactions the bank has credited, one id a line, kept in the save store under the game's own key and
/// written in the same commit as the credit: after a crash the store holds both the credit and its line, or neither.
/// </summary>
public static class PurchaseLedger
{
    public const string Key = "BankLedger";

    /// <summary>A transaction id the ledger can hold: 1 to 128 characters, none of them a control character or a space.</summary>
    public static bool IsId(string id)
    {
        if (id.Length is 0 or > 128) return false;
        foreach (var c in id) if (char.IsControl(c) || char.IsWhiteSpace(c)) return false;
        return true;
    }

    /// <summary>True when the ledger holds the id on a line of its own (a line edited by hand with spaces or a
    /// carriage return still counts).</summary>
    public static bool Has(string ledger, string id)
    {
        if (!IsId(id)) return false;
        foreach (var line in ledger.AsSpan().EnumerateLines())
            if (line.Trim().SequenceEqual(id)) return true;
        return false;
    }

    /// <summary>The ledger with the id added (unchanged when it is there already).</summary>
    public static string With(string ledger, string id)
    {
        if (!IsId(id)) throw new ArgumentException($"\"{id}\" cannot be a transaction id", nameof(id));
        if (Has(ledger, id)) return ledger;
        var sep = ledger.Length > 0 && ledger[^1] != '\n' ? "\n" : "";
        return ledger + sep + id + "\n";
    }
}
