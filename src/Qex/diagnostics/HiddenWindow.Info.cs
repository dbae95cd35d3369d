using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Motorix;

namespace Qex;

public sealed partial class HiddenWindow
{
    /// <summary>
    /// The page's own facts, a line each: the application and its version, the engine and the framework,
    /// the machine, then what a tester asks for on a desktop (runtime, graphics, window, folders, language, seed).
    /// </summary>
    public static void AppendInformation(StringBuilder text)
    {
        var engine = Engine.Current;
        var app = engine.App;
        var device = app.Device;
        var inv = CultureInfo.InvariantCulture;
        text.Append(app.Identifier).Append(": <b>").Append(app.Version).Append("</b>\nMotorix: <b>").Append(EngineVersionNumber(app.EngineVersion))
            .Append("</b> Prototype: <b>").Append(FrameworkVersion).Append("</b>\n");
        // Frequency and memory in MB; a fact the machine does not tell shows as "?", not as a zero.
        text.Append("Core: ").Append(device.ProcessorCount.ToString(inv)).Append('x').Append(Known(device.ProcessorFrequencyMHz)).Append("hz ")
            .Append(device.OperatingSystem).Append(" RAM: ").Append(Known(device.SystemMemoryMB)).Append(" GPU: ")
            .Append(Known(device.GraphicsMemoryMB)).Append('\n');
        text.Append(app.ProductName).Append(", ").Append(app.IsDebugBuild ? "debug" : "release").Append(" build, ")
            .Append(RuntimeInformation.FrameworkDescription).Append(' ').Append(RuntimeInformation.ProcessArchitecture.ToString().ToLowerInvariant()).Append('\n');
        text.Append("Renderer: ").Append(app.GraphicsRenderer).Append('\n');
        text.Append("Window: ").Append(engine.Screen.Width.ToString(inv)).Append('x').Append(engine.Screen.Height.ToString(inv))
            .Append(engine.Screen.FullScreen ? " full screen" : string.Empty).Append(", ").Append(engine.Time.PacedFrameRate.ToString(inv)).Append(" frames a second\n");
        text.Append("Data and log: ").Append(app.PersistentDataPath).Append('\n');
        text.Append("Cache: ").Append(app.TemporaryCachePath).Append('\n');
        text.Append("Language: ").Append(LocalizationManager.GetLanguage().ToString()).Append(" (system ").Append(app.SystemLanguage)
            .Append("), seed ").Append(engine.Options.RandomSeed.ToString(inv)).Append('\n');
    }

    private static string Known(int value) => value > 0 ? value.ToString(CultureInfo.InvariantCulture) : "?";

    // "Motorix 1.2.3" is the engine's own text; the line already says whose version it is.
    private static string EngineVersionNumber(string engineVersion) =>
        engineVersion.StartsWith("Motorix ", StringComparison.Ordinal) ? engineVersion["Motorix ".Length..] : engineVersion;
}
