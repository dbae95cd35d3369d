namespace Qex;

/// <summary>A pump of the balloon game; pump k belongs to balloon k.</summary>
public sealed class PumpModel : ClickedModel<PumpController, PumpModel>
{
    /// <summary>The index of this pump's balloon.</summary>
    public int BalloonNum;

    /// <summary>0 on a wrong pump; on the right pump 1, then 2 after one stroke (set by the controller).</summary>
    public int ClickCount;

    /// <summary>Stroke locks still running on this pump (set by the controller).</summary>
    internal int StrokeLocks;
}
