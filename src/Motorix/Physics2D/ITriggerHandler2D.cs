namespace Motorix;

/// <summary>Hears 2D trigger overlaps that involve a collider of this object.</summary>
public interface ITriggerHandler2D
{
    /// <summary>A collider started overlapping one of this object's (one of the two is a trigger).</summary>
    void OnTriggerEnter2D(Collider2D other);

    /// <summary>The overlap ended: they moved apart, or one was disabled, deactivated or destroyed.</summary>
    void OnTriggerExit2D(Collider2D other);
}
