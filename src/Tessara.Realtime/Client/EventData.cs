namespace Tessara.Realtime.Client;

/// <summary>An event raised in the room: its one-byte code, who raised it, and its payload (or none).</summary>
public sealed record EventData(byte Code, int Sender, object? Payload);
