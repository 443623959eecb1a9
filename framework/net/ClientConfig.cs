namespace ioframework;

public sealed partial class Client
{
    /// <summary>The settings of a client, filled in before it is constructed.</summary>
    public sealed class Config
    {
        /// <summary>A literal IPv4 or IPv6 address, or a host name to resolve.</summary>
        public string? Host { get; set; }

        public int Port { get; set; }

        /// <summary>Milliseconds to wait before a reconnect attempt.</summary>
        public uint ReconnectDelay { get; set; } = 2000;

        /// <summary>Milliseconds between keep-alive checks, and the silence after which a check pings.</summary>
        public uint KeepAliveInterval { get; set; } = 10000;

        /// <summary>The most unanswered pings tolerated; one more closes the session.</summary>
        public uint KeepAliveCountDeadLine { get; set; } = 5;

        public bool AutoReconnectEnabled { get; set; } = true;

        public IDispatcher? Dispatcher { get; set; }

        /// <summary>The loop the client and its sessions run on; <see cref="ioframework.Loop.Ins"/> by default.</summary>
        public Loop Loop { get; set; } = Loop.Ins;

        /// <summary>Given to every session of the client (<see cref="Session.Observer"/>); none by default.</summary>
        public IMessageObserver? Observer { get; set; }

        /// <summary>The bound on bytes waiting to be sent, given to every session (<see cref="Session.MaxPendingSendBytes"/>).</summary>
        public int MaxPendingSendBytes { get; set; } = Session.DefaultMaxPendingSendBytes;
    }
}
