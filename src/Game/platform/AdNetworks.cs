using System.Runtime.CompilerServices;
using BeetleSummer.Engine;

namespace BeetleSummer.Game;

/// <summary>The ad network and ad settings of each world. A world that was given none gets the simulated
/// network with the default settings on first use.</summary>
public static class AdNetworks
{
    private sealed class Entry(IAdNetwork network, AdSettings settings)
    {
        public IAdNetwork Network { get; } = network;
        public AdSettings Settings { get; } = settings;
    }

    // Keyed by world, so a new world never sees the ads of an old one.
    private static readonly ConditionalWeakTable<World, Entry> Worlds = new();
    private static readonly AdSettings Defaults = new();

    /// <summary>Gives the world the simulated network with these settings.</summary>
    public static SimulatedAdNetwork UseSimulated(World world, AdSettings settings)
    {
        var net = new SimulatedAdNetwork(world, settings.Validated());
        Use(world, net, settings);
        return net;
    }

    public static void Use(World world, IAdNetwork network, AdSettings settings) => Worlds.AddOrUpdate(world, new Entry(network, settings));

    public static IAdNetwork For(World world) => EntryOf(world).Network;

    /// <summary>The settings of the world (the defaults when there is no world on this thread).</summary>
    public static AdSettings SettingsOf(World? world) => world is null ? Defaults : EntryOf(world).Settings;

    /// <summary>The world's network when it is the simulated one (script commands steer it).</summary>
    public static SimulatedAdNetwork? Simulated(World world) => For(world) as SimulatedAdNetwork;

    private static Entry EntryOf(World world)
    {
        if (Worlds.TryGetValue(world, out var e)) return e;
        UseSimulated(world, Defaults);
        return Worlds.TryGetValue(world, out e) ? e : throw new InvalidOperationException("no ad network");
    }
}
