/*
 * Runs ComponentRegistryGenerator in memory over two small source texts and checks the code it
 * writes as plain text. Engine declares the base types, Game declares types that should or should
 * not reach the list, and Generate compiles both, runs the generator and returns its only source.
 * The theory searches that text for one registration per row, and the last test looks for the
 * attribute that makes the list run by itself. Nothing generated is compiled or executed here.
 */
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Motorix.Generators;

namespace Motorix.Generators.Tests;

// What the generated list registers and keeps decides what a trimmed build can still build from
// content: a type left out there loses its fields there, and nowhere else shows it.
public class ComponentRegistryGeneratorTests
{
    // The engine's shapes, as small as the generator needs them.
    private const string Engine = """
        namespace Motorix
        {
            public abstract class EngineObject { }
            public abstract class Component : EngineObject { }
            public abstract class Behaviour : Component { }
            public abstract class DataAsset { }
            public abstract class SceneEventBase { }
            public class SceneEvent<T> : SceneEventBase { }
            public sealed class AuthoredAttribute : System.Attribute { }
            public struct Color { public float R; }
        }
        """;

    /// <summary>
    /// The shapes are chosen so that a row can point to one path. Slot is reached only through the
    /// array in Image, and Style only through Board.Pieces, then List&lt;Piece&gt;, Piece and its
    /// Look property. Place is reached twice, from Piece.At and from Settings.Home. Secret is held
    /// only by private, static and read-only fields of Board; a public writable field of that type
    /// would bring its name into the output and break its row.
    /// </summary>
    private const string Game = """
        using System.Collections.Generic;
        using Motorix;
        namespace Game
        {
            public abstract class Graphic : Behaviour { [Authored] private Color _color; }
            public sealed class Image : Graphic { public Slot[] Slots; }
            public abstract class Agent<T> : Behaviour where T : Agent<T> { public int Hits; }
            public sealed class Fader : Agent<Fader> { }
            public sealed class Board : Behaviour
            {
                public List<Piece> Pieces = new();
                public Tapped OnTapped = new();
                public Image Target;
                private Secret _hidden;
                public static Secret Shared;
                public readonly Secret Fixed;
            }
            public sealed class Tapped : SceneEvent<int> { }
            public sealed record Piece(string Name, Place At) { public Style Look { get; set; } }
            public readonly record struct Place(float X, float Y);
            public sealed class Style { public Color Tint; }
            public struct Slot { public int Index; }
            public sealed class Secret { }
            public sealed class Settings : DataAsset { public Place Home; }
            public abstract class Hidden : Behaviour { }
            public sealed class NeedsArgs : Behaviour { public NeedsArgs(int x) { } }
            internal sealed class Outer { private sealed class Private : Behaviour { } }
            public sealed class Open<T> : Behaviour { }
        }
        """;

    private static string Generate()
    {
        // The references let names such as System.Attribute and List<> resolve to real symbols;
        // without them the fields would have error types that the generator cannot follow.
        // System.Runtime.dll is taken from the directory of the running core library, so both
        // belong to the same runtime.
        var compilation = CSharpCompilation.Create("Game",
            [CSharpSyntaxTree.ParseText(Engine), CSharpSyntaxTree.ParseText(Game)],
            [MetadataReference.CreateFromFile(typeof(object).Assembly.Location),
             MetadataReference.CreateFromFile(Path.Combine(Path.GetDirectoryName(typeof(object).Assembly.Location)!, "System.Runtime.dll")),
             MetadataReference.CreateFromFile(typeof(List<>).Assembly.Location)],
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary));
        // A driver is immutable: RunGenerators returns a new one that holds the results, so the
        // chained value is the one to keep.
        var driver = CSharpGeneratorDriver.Create(new ComponentRegistryGenerator()).RunGenerators(compilation);
        var result = driver.GetRunResult();
        // Both Single calls are checks too: one generator ran and it added exactly one source. An
        // exception inside a generator is recorded in its result rather than thrown, so it would
        // surface here as a missing source.
        return Assert.Single(Assert.Single(result.Results).GeneratedSources).SourceText.ToString();
    }

    /// <summary>
    /// Rows that expect false use shorter fragments to rule out more. "Secret" or "Private" may not
    /// occur anywhere in the text, in that casing, while the Hidden and NeedsArgs rows only rule
    /// out Register and say nothing about Keep.
    /// </summary>
    [Theory]
    // Concrete components and data assets, by name.
    [InlineData("ComponentTypes.Register<global::Game.Image>()", true)]
    [InlineData("ComponentTypes.Register<global::Game.Board>()", true)]
    [InlineData("ComponentTypes.Register<global::Game.Fader>()", true)]
    [InlineData("ComponentTypes.Register<global::Game.Settings>()", true)]
    // Base classes hold authored fields of their own (a private colour, a generic agent's counter).
    [InlineData("AuthoredTypes.Keep<global::Game.Graphic>()", true)]
    [InlineData("AuthoredTypes.Keep<global::Game.Agent<global::Game.Fader>>()", true)]
    [InlineData("AuthoredTypes.Keep<global::Motorix.Behaviour>()", true)]
    // What fields hold, followed through records: lists, events, record parameters and properties, array elements.
    [InlineData("AuthoredTypes.Keep<global::System.Collections.Generic.List<global::Game.Piece>>()", true)]
    [InlineData("AuthoredTypes.Keep<global::Game.Piece>()", true)]
    [InlineData("AuthoredTypes.Keep<global::Game.Place>()", true)]
    [InlineData("AuthoredTypes.Keep<global::Game.Style>()", true)]
    [InlineData("AuthoredTypes.Keep<global::Game.Tapped>()", true)]
    [InlineData("AuthoredTypes.Keep<global::Game.Slot>()", true)]
    // Not content: abstract, needing arguments, private, open generic; private, static and read-only fields.
    [InlineData("Register<global::Game.Hidden>", false)]
    [InlineData("Register<global::Game.NeedsArgs>", false)]
    [InlineData("Private", false)]
    [InlineData("Open<", false)]
    [InlineData("Secret", false)]
    // Values the engine reads itself need nothing kept.
    [InlineData("Keep<global::Motorix.Color>", false)]
    public void The_generated_list_registers_and_keeps_what_content_reaches(string line, bool present) =>
        Assert.Equal(present, Generate().Contains(line, StringComparison.Ordinal));

    /// <summary>
    /// The runtime calls a module initializer before other code of that module is used, so a game
    /// needs no call of its own to fill the registry.
    /// </summary>
    [Fact]
    public void The_list_registers_itself_when_the_assembly_loads() =>
        Assert.Contains("[global::System.Runtime.CompilerServices.ModuleInitializer]", Generate(), StringComparison.Ordinal);
}
