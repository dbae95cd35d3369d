using System.Numerics;
using Motorix;

namespace Qex;

/// <summary>
/// Counting: three plates, each with three dots and the picture of its fruit. The child puts every
/// apple, pear and banana on its own plate; a fruit let go anywhere over the right plate rolls onto
/// a free dot of its own, so each plate ends with as many fruits as dots.
/// </summary>
public sealed class CountController : CustomPlaceController<CountController, CountModel>
{
    /// <summary>The plates (tables), in group order: a drop is judged against plate k for group k.</summary>
    public GameObject?[] Tables = [];

    /// <inheritdoc />
    protected override Vector3 GetDropAim(CountModel model) => Tables[model.ParentNumber]!.Transform.Position;

    /// <inheritdoc />
    protected override string? ModelProblem(CountModel model)
    {
        if (base.ModelProblem(model) is { } problem) return problem;
        int pn = model.ParentNumber;
        return pn < Tables.Length && Tables[pn]
            ? null
            : $"has ParentNumber {pn}, which is no table to be dropped on (there are {Tables.Length})";
    }
}

/// <summary>A fruit to be counted onto its plate, with its own dot there.</summary>
public sealed class CountModel : CustomPlaceModel<CountController, CountModel> { }

/// <summary>One kind of fruit (apples, pears, bananas).</summary>
public sealed class CountParent : MovementObjectParent<CountController, CountModel> { }
