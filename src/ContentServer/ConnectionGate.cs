using System.Net;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Connections.Features;
using Microsoft.AspNetCore.Http;

namespace Tovra.ContentServer;

/// <summary>
/// Who may hold a connection. One address holds at most <see cref="ContentServerOptions.MaxConnectionsPerAddress"/>;
/// the server holds at most <see cref="ContentServerOptions.MaxConnections"/>, and when it is full a connection that
/// only waits between requests (kept alive, nothing in flight) is closed to make room, oldest first, as nginx reuses
/// its idle keep-alive connections. A new connection is refused only when every held one is busy or still sending
/// its first request, which the header time-out ends.
/// </summary>
internal sealed class ConnectionGate(long maxConnections, int maxPerAddress)
{
    private readonly object sync = new();
    private readonly Dictionary<IPAddress, int> perAddress = [];
    private readonly LinkedList<Slot> held = new();

    /// <summary>Connections held now (for tests and metrics).</summary>
    public int Count
    {
        get
        {
            lock (sync)
            {
                return held.Count;
            }
        }
    }

    /// <summary>The connection middleware: admits the connection or closes it at once.</summary>
    public async Task RunAsync(ConnectionContext connection, ConnectionDelegate next)
    {
        var address = Normalise((connection.RemoteEndPoint as IPEndPoint)?.Address);
        var slot = Admit(connection, address);
        if (slot is null)
        {
            return;
        }
        connection.Items[typeof(Slot)] = slot;
        try
        {
            await next(connection).ConfigureAwait(false);
        }
        finally
        {
            Release(slot);
        }
    }

    /// <summary>The request middleware: marks the connection busy while a request is in flight.</summary>
    public static async Task TrackRequestAsync(HttpContext context, RequestDelegate next)
    {
        var slot = context.Features.Get<IConnectionItemsFeature>()?.Items.TryGetValue(typeof(Slot), out var item) == true ? item as Slot : null;
        if (slot is null)
        {
            await next(context).ConfigureAwait(false);
            return;
        }
        Interlocked.Increment(ref slot.Busy);
        try
        {
            await next(context).ConfigureAwait(false);
        }
        finally
        {
            // Served once: from now on the connection is idle whenever nothing is in flight.
            slot.Served = true;
            Interlocked.Decrement(ref slot.Busy);
        }
    }

    private Slot? Admit(ConnectionContext connection, IPAddress? address)
    {
        Slot? evicted = null;
        Slot slot;
        lock (sync)
        {
            var fromAddress = address is null ? 0 : perAddress.GetValueOrDefault(address);
            if (fromAddress >= maxPerAddress)
            {
                // The same address's own idle connections make room first; others' never do.
                evicted = OldestIdle(address);
                if (evicted is null)
                {
                    return null;
                }
            }
            else if (held.Count >= maxConnections)
            {
                evicted = OldestIdle(null);
                if (evicted is null)
                {
                    return null;
                }
            }
            if (evicted is not null)
            {
                Remove(evicted);
            }
            slot = new Slot(connection, address);
            slot.Node = held.AddLast(slot);
            if (address is not null)
            {
                perAddress[address] = perAddress.GetValueOrDefault(address) + 1;
            }
        }
        evicted?.Connection.Abort(new ConnectionAbortedException("Closed to make room: idle keep-alive connection."));
        return slot;
    }

    private Slot? OldestIdle(IPAddress? address)
    {
        for (var node = held.First; node is not null; node = node.Next)
        {
            var candidate = node.Value;
            if (candidate.Served && Volatile.Read(ref candidate.Busy) == 0 && (address is null || address.Equals(candidate.Address)))
            {
                return candidate;
            }
        }
        return null;
    }

    private void Release(Slot slot)
    {
        lock (sync)
        {
            Remove(slot);
        }
    }

    private void Remove(Slot slot)
    {
        if (slot.Node is null)
        {
            return;
        }
        held.Remove(slot.Node);
        slot.Node = null;
        if (slot.Address is { } address)
        {
            var left = perAddress[address] - 1;
            if (left == 0)
            {
                perAddress.Remove(address);
            }
            else
            {
                perAddress[address] = left;
            }
        }
    }

    /// <summary>An IPv4 client seen through a dual-stack socket counts as that IPv4 address.</summary>
    private static IPAddress? Normalise(IPAddress? address) =>
        address is { IsIPv4MappedToIPv6: true } ? address.MapToIPv4() : address;

    private sealed class Slot(ConnectionContext connection, IPAddress? address)
    {
        public ConnectionContext Connection { get; } = connection;

        public IPAddress? Address { get; } = address;

        public LinkedListNode<Slot>? Node { get; set; }

        /// <summary>Requests in flight on this connection.</summary>
        public int Busy;

        /// <summary>Whether a response has been completed on it (a fresh connection is not idle: it owes a request).</summary>
        public volatile bool Served;
    }
}
