using System.Buffers.Binary;
using System.Globalization;
using System.Text;

namespace BlockShelf.App.Delivery;

/// <summary>What a server says about itself in its answer to an unconnected ping; every text already made safe to show.</summary>
public sealed record ServerPong(string Edition, string Motd, string SubMotd, int Protocol, string Version, int Online, int Max, string GameMode);

/// <summary>
/// The unconnected ping that asks a Bedrock server for its status, and a strict reader of its answer (the
/// unconnected pong). A pong is: id 0x1C, the ping's time (8 bytes), the server's id (8 bytes), the offline
/// message magic (16 bytes), a big-endian length (2 bytes) and exactly that many bytes of UTF-8 text,
/// "edition;motd;protocol;version;online;max;serverId;subMotd;gameMode;...". Anything else is no answer.
/// </summary>
public static class ServerPongReader
{
    public const byte PingId = 0x01, PongId = 0x1C;
    public const int PingLength = 1 + 8 + 16 + 8;
    private const int PongHeader = 1 + 8 + 8 + 16 + 2;

    /// <summary>Longest status text read; real servers send a few hundred bytes at most.</summary>
    public const int MaxStatusBytes = 1024;

    /// <summary>Longest datagram worth reading at all.</summary>
    public const int MaxPongLength = PongHeader + MaxStatusBytes;

    public const int MaxMotdChars = 80, MaxVersionChars = 24, MaxGameModeChars = 24;
    public const int MaxPlayers = 1_000_000, MaxProtocol = 100_000;

    public static ReadOnlySpan<byte> Magic => [0x00, 0xFF, 0xFF, 0x00, 0xFE, 0xFE, 0xFE, 0xFE, 0xFD, 0xFD, 0xFD, 0xFD, 0x12, 0x34, 0x56, 0x78];

    public static byte[] Ping(long time, long clientId)
    {
        var packet = new byte[PingLength];
        packet[0] = PingId;
        BinaryPrimitives.WriteInt64BigEndian(packet.AsSpan(1), time);
        Magic.CopyTo(packet.AsSpan(9));
        BinaryPrimitives.WriteInt64BigEndian(packet.AsSpan(25), clientId);
        return packet;
    }

    /// <summary>Whether the datagram is a well-formed unconnected ping; gives its time.</summary>
    public static bool IsPing(ReadOnlySpan<byte> data, out long time)
    {
        time = 0;
        if (data.Length != PingLength || data[0] != PingId || !data.Slice(9, 16).SequenceEqual(Magic)) return false;
        time = BinaryPrimitives.ReadInt64BigEndian(data[1..]);
        return true;
    }

    /// <summary>Builds a pong around a status text (for test peers and the loopback cloud's responder).</summary>
    public static byte[] Pong(long time, long serverId, string status)
    {
        var text = Encoding.UTF8.GetBytes(status);
        var packet = new byte[PongHeader + text.Length];
        packet[0] = PongId;
        BinaryPrimitives.WriteInt64BigEndian(packet.AsSpan(1), time);
        BinaryPrimitives.WriteInt64BigEndian(packet.AsSpan(9), serverId);
        Magic.CopyTo(packet.AsSpan(17));
        BinaryPrimitives.WriteUInt16BigEndian(packet.AsSpan(33), (ushort)text.Length);
        text.CopyTo(packet.AsSpan(PongHeader));
        return packet;
    }

    /// <summary>Reads a pong answering the ping sent at <paramref name="time"/>; null for anything else.</summary>
    public static ServerPong? Read(ReadOnlySpan<byte> data, long time)
    {
        if (data.Length < PongHeader || data.Length > MaxPongLength) return null;
        if (data[0] != PongId || BinaryPrimitives.ReadInt64BigEndian(data[1..]) != time) return null;
        if (!data.Slice(17, 16).SequenceEqual(Magic)) return null;
        int length = BinaryPrimitives.ReadUInt16BigEndian(data[33..]);
        if (length != data.Length - PongHeader) return null;
        string status;
        try { status = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(data[PongHeader..]); }
        catch (DecoderFallbackException) { return null; }
        return ReadStatus(status);
    }

    /// <summary>Reads the semicolon-separated status text; null when a required field is missing or out of bounds.</summary>
    public static ServerPong? ReadStatus(string status)
    {
        var fields = status.Split(';');
        if (fields.Length < 6) return null;
        if (fields[0] is not ("MCPE" or "MCEE")) return null;
        if (!TryNumber(fields[2], MaxProtocol, out int protocol)
            || !TryNumber(fields[4], MaxPlayers, out int online)
            || !TryNumber(fields[5], MaxPlayers, out int max)) return null;
        string version = ServerText.Clean(fields[3], MaxVersionChars);
        if (version.Length == 0) return null;
        return new ServerPong(fields[0], ServerText.Clean(fields[1], MaxMotdChars), fields.Length > 7 ? ServerText.Clean(fields[7], MaxMotdChars) : "",
            protocol, version, online, max, fields.Length > 8 ? ServerText.Clean(fields[8], MaxGameModeChars) : "");
    }

    /// <summary>Plain decimal digits only (no sign, spaces or separators), at most <paramref name="max"/>.</summary>
    private static bool TryNumber(string text, int max, out int value)
    {
        value = 0;
        if (text.Length is 0 or > 9) return false;
        foreach (char c in text) if (c is < '0' or > '9') return false;
        value = int.Parse(text, NumberStyles.None, CultureInfo.InvariantCulture);
        return value <= max;
    }
}

/// <summary>Makes a server's own text safe to show: no control, format or direction characters, no colour codes, bounded.</summary>
public static class ServerText
{
    public static string Clean(string text, int maxChars)
    {
        var sb = new StringBuilder(Math.Min(text.Length, maxChars));
        bool space = false;
        for (int i = 0; i < text.Length && sb.Length < maxChars; i++)
        {
            char c = text[i];
            // "§" and the character after it set colours and styles in the game's own text.
            if (c == '§') { i++; continue; }
            if (char.IsWhiteSpace(c)) { space = sb.Length > 0; continue; }
            var category = char.GetUnicodeCategory(c);
            if (category is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.Surrogate
                or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned or UnicodeCategory.LineSeparator
                or UnicodeCategory.ParagraphSeparator) continue;
            if (space) { sb.Append(' '); space = false; if (sb.Length >= maxChars) break; }
            sb.Append(c);
        }
        return sb.ToString();
    }
}
