using System.Collections;

namespace Qex;

/// <summary>
/// A resource a transition waits for: its enumerator is the stepwise routine that loads it, and
/// disposing it abandons the resource.
/// </summary>
#pragma warning disable CA1010 // the loader routine is a plain iterator of wait values
public interface ILoadable : IEnumerable, IDisposable
{
    /// <summary>Names the resource; the scene loader removes loadables by it.</summary>
    string identifier { get; }

    /// <summary>Nothing more to do.</summary>
    bool isDone { get; }

    /// <summary>0..1.</summary>
    float progress { get; }

    /// <summary>Download progress for the user, or empty.</summary>
    string? GetProgressBytesString();
}
#pragma warning restore CA1010
