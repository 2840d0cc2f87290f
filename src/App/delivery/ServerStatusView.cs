using System.Globalization;
using BlockShelf.Engine;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Delivery;

/// <summary>
/// Shows a server's live status: a coloured dot and a line such as "Up · 12/40 players · 1.21.50 · 23 ms",
/// and on a server's page also its message of the day.
/// </summary>
public sealed class ServerStatusView : Component
{
    public const string CheckingText = "Checking…";
    public const string DownText = "Down";

    public static readonly Color UpColour = Theme.Accent;
    public static readonly Color DownColour = Theme.Danger;
    public static readonly Color CheckingColour = Theme.TextSecondary;

    public Image? Dot;
    public Label? Summary;
    public Label? Motd;

    /// <summary>The card around a page's status, as tall as <see cref="CardHeight"/> with a message and <see cref="CardHeightBare"/> without.</summary>
    public LayoutElement? Card;
    public float CardHeight, CardHeightBare;

    /// <summary>The status shown now.</summary>
    public ServerStatus Status { get; private set; } = ServerStatus.Pinging;

    public void Show(ServerStatus status)
    {
        Status = status;
        if (Dot != null) Dot.Color = status.State switch { ServerState.Up => UpColour, ServerState.Down => DownColour, _ => CheckingColour };
        if (Summary != null) Summary.Text = SummaryOf(status);
        if (Motd != null)
        {
            var pong = status.Pong;
            string text = pong == null ? "" : pong.SubMotd.Length > 0 && pong.SubMotd != pong.Motd ? pong.Motd + "\n" + pong.SubMotd : pong.Motd;
            Motd.Text = text;
            Motd.GameObject.SetActive(text.Length > 0);
            if (Card != null) Card.PreferredHeight = text.Length > 0 ? CardHeight : CardHeightBare;
        }
    }

    /// <summary>The one-line summary of a status.</summary>
    public static string SummaryOf(ServerStatus status) => status.State switch
    {
        ServerState.Up when status.Pong is { } p => string.Create(CultureInfo.InvariantCulture,
            $"Up · {p.Online}/{p.Max} players · {p.Version} · {status.LatencyMs} ms"),
        ServerState.Down => DownText,
        _ => CheckingText,
    };
}
