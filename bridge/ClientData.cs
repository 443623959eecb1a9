using ioframework;

namespace IO;

/// <summary>One registered connection: its client and the thread that runs the client's first start.</summary>
public readonly record struct ClientData(Client TcpClient, Thread StartThread);
