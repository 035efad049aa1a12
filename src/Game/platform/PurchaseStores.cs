using System.Runtime.CompilerServices;
using BeetleSummer.Engine;

namespace BeetleSummer.Game;

/// <summary>The purchase service of each world. A world that was given none gets the simulated store on first use.</summary>
public static class PurchaseStores
{
    // Keyed by world, so a new world never sees the purchases of an old one.
    private static readonly ConditionalWeakTable<World, IPurchaseStore> Worlds = new();

    public static void Use(World world, IPurchaseStore store) => Worlds.AddOrUpdate(world, store);

    public static IPurchaseStore For(World world) => Worlds.GetValue(world, static w => new SimulatedStore(w));

    /// <summary>The world's store when it is the simulated one (script commands steer it).</summary>
    public static SimulatedStore? Simulated(World world) => For(world) as SimulatedStore;
}
