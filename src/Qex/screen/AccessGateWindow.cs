using System.Numerics;
using Motorix;
using Motorix.UI;

namespace Qex;

/// <summary>
/// A small window, built entirely in code, that asks for a numeric access code (the hidden information
/// pages use it). The code to compare with comes from the caller, never from the window. A wrong code is
/// ignored silently; Cancel closes the window or goes straight to a named scene.
/// </summary>
public sealed class AccessGateWindow : CanvasConstructor
{
    /// <summary>Name of the window's base rectangle.</summary>
    public const string BaseName = "AccessGate";

    private Action<string>? _onSuccess;

    /// <summary>Builds the window at once on a simple canvas of its own.</summary>
    public AccessGateWindow(string password, Action<string>? OnSuccess, string sceneOnCancel, bool destroyWindowOnSuccses)
        : base(BaseName, CreateSimpleCanvas())
    {
        targetValue = password;
        _onSuccess = OnSuccess;
        returnToSceneOnCancel = sceneOnCancel;
        this.destroyWindowOnSuccses = destroyWindowOnSuccses;

        baseTran.AnchorMin = new Vector2(0.2f, 0.25f);
        baseTran.AnchorMax = new Vector2(0.8f, 0.65f);
        baseTran.SizeDelta = Vector2.Zero;
        baseTran.AnchoredPosition = Vector2.Zero;
        baseObject.AddComponent<VerticalLayoutGroup>().Spacing = 10;

        passwordInput = AddInputField(baseTran);
        passwordInput.ContentType = InputContentType.Pin;
        AddButton(baseTran, LocalizationManager.GetStringOrDefault("access_gate_enter", "Enter"), CheckCode).GameObject.Name = "Enter";
        AddButton(baseTran, LocalizationManager.GetStringOrDefault("access_gate_cancel", "Cancel"), CancelGate).GameObject.Name = "Cancel";
    }

    /// <summary>Called with <see cref="returnToSceneOnCancel"/> when the right code is entered.</summary>
    public event Action<string>? OnSuccess
    {
        add => _onSuccess += value;
        remove => _onSuccess -= value;
    }

    /// <summary>Where the code is typed.</summary>
    public InputField passwordInput { get; }

    /// <summary>The code to compare with.</summary>
    public string targetValue { get; }

    /// <summary>Destroy the window before calling <see cref="OnSuccess"/>.</summary>
    public bool destroyWindowOnSuccses;

    /// <summary>The scene Cancel goes to (empty: Cancel only closes); also what <see cref="OnSuccess"/> is given.</summary>
    public string returnToSceneOnCancel;

    /// <summary>Destroys the object that holds the window's canvas.</summary>
    public void DestroyWindow()
    {
        if (baseTran.Parent is { } canvas) EngineObject.Destroy(canvas.GameObject);
    }

    /// <summary>Closes the window, or loads <see cref="returnToSceneOnCancel"/> straight away (no transition).</summary>
    public void CancelGate()
    {
        if (string.IsNullOrEmpty(returnToSceneOnCancel)) DestroyWindow();
        else Engine.Current.Scenes.LoadScene(returnToSceneOnCancel);
    }

    /// <inheritdoc cref="CancelGate"/>
    public void LoadFirstScene() => CancelGate();

    // With nobody listening, no code opens anything: the window never accepts.
    private void CheckCode()
    {
        if (_onSuccess is null || !SameCode(passwordInput.Text, targetValue)) return;
        if (destroyWindowOnSuccses) DestroyWindow();
        _onSuccess(returnToSceneOnCancel);
    }

    // Compared in time that does not depend on how many leading digits are right.
    private static bool SameCode(string typed, string code) =>
        System.Security.Cryptography.CryptographicOperations.FixedTimeEquals(
            System.Text.Encoding.UTF8.GetBytes(typed ?? string.Empty), System.Text.Encoding.UTF8.GetBytes(code ?? string.Empty));
}
