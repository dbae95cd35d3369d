using System.Numerics;
using Motorix;

namespace Qex;

/// <summary>
/// A place a toddler taps expecting something (a balloon, a pump while it is locked): the tap gets
/// the pump game's hint instead of silence, and the pictures named in <see cref="Squashed"/> give a
/// squash on every tap, so the tap is seen to land even when the hint has nothing to say. It sits
/// behind the pump's own collider, so an open pump still takes its taps itself.
/// </summary>
public sealed class PumpHintArea : Behaviour, IPointerDownHandler
{
    /// <summary>The game that answers.</summary>
    public PumpController? controller;

    /// <summary>The pictures that squash at a tap (a balloon's round and flat faces); none for a pump, which hops.</summary>
    public Transform?[] Squashed = [];

    private Vector3[] _rest = [];

    protected override void OnStart() => _rest = Squashed.Select(static t => t ? t!.LocalScale : Vector3.One).ToArray();

    /// <inheritdoc />
    public void OnPointerDown(PointerEvent e)
    {
        if (controller) controller!.ShowWhereToPump();
        for (int i = 0; i < Squashed.Length; i++)
            TapAnswer.Squash(Squashed[i], i < _rest.Length ? _rest[i] : Vector3.One);
    }
}
