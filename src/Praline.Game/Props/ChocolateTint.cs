using Praline.Engine.Core;
using Praline.Engine.Mathematics;
using Praline.Engine.Rendering;

namespace Praline.Game.Props;

/// <summary>
/// On the liquid: its colour goes from the solid chocolate's toward the deeper, glossier melted
/// shade as the bowl fills, so the chocolate visibly darkens while it melts.
/// </summary>
public sealed class ChocolateTint : Behaviour
{
    /// <summary>The liquid's colour when the first pieces start to melt.</summary>
    public Color solidColor = Color.White;

    /// <summary>The liquid's colour once everything has melted.</summary>
    public Color meltedColor = Color.White;

    /// <summary>The bowl whose fill fraction drives the colour.</summary>
    public BowlInfo? bowl;

    private float shown = -1f;

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        var renderer = GetComponent<MeshRenderer>();
        if (bowl is null || renderer is null)
        {
            return;
        }

        var f = Mathx.Clamp01(bowl.waterFillPerone);
        if (MathF.Abs(f - shown) < 0.002f)
        {
            return;
        }

        shown = f;
        var material = renderer.material;
        if (material is not null)
        {
            material.color = Color.Lerp(solidColor, meltedColor, f * f * (3f - (2f * f)));
        }
    }
}
