using System.Numerics;
using Motorix;
using Motorix.UI;

namespace Qex;

public sealed partial class HiddenWindow
{
    /// <summary>The Clear data button (its label says when the data is gone).</summary>
    public Button? clearDataButton;

    /// <summary>The question asked before anything is deleted, while it is open.</summary>
    public RectTransform? clearDataQuestion;

    /// <summary>Rows of the control lines, the framework's own first.</summary>
    public int ControlRows { get; private set; }

    private void BuildControls()
    {
        var vertical = AddVertical(mainContentTran!);
        controlLines = (RectTransform)vertical.Transform;
        controlLines.GameObject.Name = "Controls";
        vertical.Spacing = 0;
        vertical.Padding = new Padding(10, 10, 0, 0);

        var first = Row();
        AddButton(first, "Rate app", static () => InAppReview.Launch(null)).GameObject.Name = "RateApp";
        AddToggle(first, "Test Helper", TestHelper.Instance is not null, static (_, on) => TestHelper.Switch(on)).GameObject.Name = "TestHelper";
        clearDataButton = AddButton(first, "Clear data", AskToClearData);
        clearDataButton.GameObject.Name = "ClearData";
        AddButton(first, "Close", Close).GameObject.Name = "Close";
        int lines = 1;

        int perRow = Engine.Current.Screen.Height > Engine.Current.Screen.Width ? ExtensionsPerRowPortrait : ExtensionsPerRowLandscape;
        RectTransform? row = null;
        int inRow = 0;
        foreach (var point in HiddenMenuExtensions.Of(HiddenMenuExtension.Utility).ToArray())
        {
            if (row is null || inRow == perRow)
            {
                row = Row();
                lines++;
                inRow = 0;
            }
            var target = row;
            if (HiddenMenuExtensions.TryCall(point, p => ((Action<RectTransform>)p.operation)(target))) inRow++;
        }
        if (row is not null && inRow == 0)
        {
            // Every extension of the last row failed: it stays empty, so it takes no line.
            EngineObject.Destroy(row.GameObject);
            lines--;
        }

        int listeners = HiddenInformation.CreateGUIListeners;
        HiddenInformation.RaiseCreateGUI(controlLines);
        int guiLines = HiddenMenuExtensions.Of(HiddenMenuExtension.GUILine).Count();
        HiddenMenuExtensions.CallGuiLines(controlLines);
        lines += listeners + guiLines;
        ControlRows = lines;

        float height = lines * singleControllLineHeight;
        controlLines.AnchorMin = new Vector2(0, 1);
        controlLines.AnchorMax = new Vector2(1, 1);
        controlLines.Pivot = new Vector2(0.5f, 1);
        controlLines.AnchoredPosition = new Vector2(0, -_contentHeight);
        controlLines.SizeDelta = new Vector2(0, height);
        _contentHeight += height;
        SetContentHeight(_contentHeight);
    }

    private RectTransform Row()
    {
        var row = AddHorizontal(controlLines!);
        row.GameObject.AddComponent<LayoutElement>().PreferredHeight = singleControllLineHeight;
        return (RectTransform)row.Transform;
    }

    /// <summary>Asks once more before anything is deleted: a question over the page with Delete and Keep.</summary>
    public void AskToClearData()
    {
        if (clearDataQuestion is not null && clearDataQuestion.IsAlive) return;
        var shade = AddObject("ClearDataQuestion", baseTran, out var shadeRect, new Vector4(0, 0, 1, 1), new Rect(0, 0, 0, 0), 0.5f, 0.5f);
        shade.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.6f);
        AddObject("Card", shadeRect, out var card, new Vector4(0.15f, 0.3f, 0.85f, 0.7f), new Rect(0, 0, 0, 0), 0.5f, 0.5f)
            .AddComponent<Image>().Color = new Color(0.93f, 0.95f, 0.95f, 1f);
        var question = AddText(card, new Vector4(0, 0.45f, 1, 1), new Rect(0, 0, -30, -20), 0.5f, 0.5f);
        question.Content = "Delete every stored preference? Progress, settings and the privacy consent are forgotten, and the game starts over as on its first day.";
        question.BestFitMaxSize = 28;
        var buttons = AddHorizontal(card);
        var buttonsRect = (RectTransform)buttons.Transform;
        buttonsRect.AnchorMin = new Vector2(0, 0);
        buttonsRect.AnchorMax = new Vector2(1, 0.42f);
        buttonsRect.SizeDelta = Vector2.Zero;
        buttons.Padding = Padding.All(15);
        buttons.Spacing = 30;
        AddButton(buttonsRect, "Delete", ConfirmClearData).GameObject.Name = "Delete";
        AddButton(buttonsRect, "Keep", CloseClearDataQuestion).GameObject.Name = "Keep";
        clearDataQuestion = shadeRect;
    }

    private void CloseClearDataQuestion()
    {
        if (clearDataQuestion is not null && clearDataQuestion.IsAlive) EngineObject.Destroy(clearDataQuestion.GameObject);
        clearDataQuestion = null;
    }

    private void ConfirmClearData()
    {
        CloseClearDataQuestion();
        ClearData();
        if (clearDataButton?.GetComponentInChildren<Text>() is { } label) label.Content = "Data cleared";
    }

    /// <summary>
    /// Deletes every stored preference, plain and tamper-resistant, on disk too (their backups
    /// included), so the next start is a first start: the consent is asked again. Nothing else on disk
    /// is touched (the log, the caches, the installation key stay).
    /// </summary>
    public static void ClearData()
    {
        var engine = Engine.Current;
        engine.Prefs.Erase();
        engine.SecurePrefs.Erase();
        QexDebug.Game.Warning("Hidden menu: every stored preference was deleted.");
    }

    /// <summary>Closes the page: every OnClosed extension runs, then the remembered scene loads directly.</summary>
    public void Close()
    {
        HiddenMenuExtensions.CallOnClosed();
        var scenes = Engine.Current.Scenes;
        if (scenes.LoadScene(backToSceneName) is null && scenes.IsInBuild(QexSettings.settings.first_scene_name))
            scenes.LoadScene(QexSettings.settings.first_scene_name);
        CreateEventSystemIfNotExist();
    }
}
