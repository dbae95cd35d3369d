using System.Numerics;
using Motorix;
using Motorix.UI;

namespace Qex;

/// <summary>
/// The grown-ups' look at what the game records: whether anything is sent and where, the install
/// id (with a button for a new one), the last records exactly as kept on this computer, and the last
/// batches exactly as sent. Read-only otherwise. A self-contained page on the service canvas: the
/// parents' corner opens it with <see cref="Show"/> after its gate; nothing here is for the child.
/// </summary>
public static class AnalyticsPrivacyPanel
{
    /// <summary>The page's object on the service canvas.</summary>
    public const string ObjectName = "AnalyticsPrivacy";

    /// <summary>Records and batches shown (the newest last).</summary>
    public const int RecordsShown = 6, BatchesShown = 2;

    /// <summary>The longest batch line shown; the "sent" log holds it whole.</summary>
    public const int BatchCut = 600;

    private static readonly EngineLocal<Holder> s_page = new(_ => new Holder());

    private sealed class Holder
    {
        public GameObject? Page;
    }

    /// <summary>The page while it is open, or null.</summary>
    public static GameObject? Open => s_page.Value.Page is { IsAlive: true } page ? page : null;

    /// <summary>The page's text as it is shown now.</summary>
    public static string Describe()
    {
        var sink = DesktopAnalytics.Current;
        var text = new System.Text.StringBuilder();
        text.Append("<b>What the game records</b>\n");
        text.Append(sink.Export is { } export
            ? "Sent to: " + export.Endpoint.GetLeftPart(UriPartial.Path) + " (every batch is also kept in analytics/sent.jsonl)\nInstall id: " + DesktopAnalytics.InstallId + "\n"
            : "Nothing is sent anywhere: export is off.\n");
        text.Append(sink.LocalFile is { } file ? "Also kept in " + file.Path + "\n" : "No file is kept; the last records live only in memory until the game closes.\n");
        text.Append("\n<b>Last records</b>\n");
        var records = sink.RecentRecords;
        if (records.Count == 0) text.Append("none yet\n");
        for (int i = Math.Max(0, records.Count - RecordsShown); i < records.Count; i++) text.Append(records[i]).Append('\n');
        if (sink.Export is not null)
        {
            text.Append("\n<b>Last batches sent</b>\n");
            var sent = sink.RecentSent;
            if (sent.Count == 0) text.Append("none yet\n");
            for (int i = Math.Max(0, sent.Count - BatchesShown); i < sent.Count; i++)
                text.Append(sent[i].Length <= BatchCut ? sent[i] : sent[i][..BatchCut] + "…").Append('\n');
        }
        return text.ToString().TrimEnd('\n');
    }

    /// <summary>Opens the page over everything (again: its text is made anew).</summary>
    public static void Show()
    {
        Hide();
        var page = CanvasConstructor.AddObject(ObjectName, ServiceContainer.canvas, out var root, new Vector4(0, 0, 1, 1), new Rect(0, 0, 0, 0), 0.5f, 0.5f);
        // Dims the game and takes every tap, so nothing under the page is touched.
        page.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.6f);
        var card = CanvasConstructor.AddObject("Card", root, out var cardRect, new Vector4(0.06f, 0.06f, 0.94f, 0.94f), new Rect(0, 0, 0, 0), 0.5f, 0.5f);
        card.AddComponent<Image>().Color = new Color(1f, 0.98f, 0.92f, 1f);
        var text = CanvasConstructor.AddText(cardRect, new Vector4(0, 0.14f, 1, 1), new Rect(0, 0, -60, -40), 0.5f, 0.5f);
        text.Alignment = TextAnchor.UpperLeft;
        text.BestFit = true;
        text.Content = Describe();
        var row = CanvasConstructor.AddHorizontal(cardRect, 90, 0);
        var rowRect = (RectTransform)row.Transform;
        rowRect.AnchorMin = new Vector2(0.2f, 0.02f);
        rowRect.AnchorMax = new Vector2(0.8f, 0.12f);
        rowRect.Pivot = new Vector2(0.5f, 0.5f);
        rowRect.AnchoredPosition = Vector2.Zero;
        rowRect.SizeDelta = Vector2.Zero;
        if (DesktopAnalytics.Current.Export is not null)
            CanvasConstructor.AddButton(rowRect, "New install id", static () => { DesktopAnalytics.Current.ResetInstallId(); Show(); });
        CanvasConstructor.AddButton(rowRect, "Close", Hide);
        s_page.Value.Page = page;
    }

    /// <summary>Closes the page.</summary>
    public static void Hide()
    {
        if (Open is { } page) EngineObject.Destroy(page);
        s_page.Value.Page = null;
    }
}
