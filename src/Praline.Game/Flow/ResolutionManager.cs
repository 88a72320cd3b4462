using Praline.Engine.Core;
using Praline.Engine.Timing;
using Praline.Engine.UI;

namespace Praline.Game.Flow;

/// <summary>
/// Fits every canvas of the scene to the screen's shape when the scene starts, and again whenever the
/// screen changes size: screens relatively wider than the reference match by height, the others by width.
/// </summary>
public sealed class ResolutionManager : Behaviour
{
    [Serialized]
    private float targetWidth = 720f;

    [Serialized]
    private float targetHeight = 1280f;

    /// <summary>The canvas scalers found when the component was created.</summary>
    public CanvasScaler[] canvasScalers = [];

    private int fittedWidth;
    private int fittedHeight;

    /// <summary>Height over width of the reference resolution.</summary>
    public float TargetStandardResoultionCoeff => targetHeight / targetWidth;

    /// <summary>Height over width of the screen.</summary>
    public float ThisResoultionCoeff => (float)Screen.Height / Screen.Width;

    /// <summary>Sets each canvas's match blend from the screen's shape: 1 (by height) when it is wider than the reference, else 0 (by width).</summary>
    public void ApplyAutoIosScale()
    {
        fittedWidth = Screen.Width;
        fittedHeight = Screen.Height;
        var match = TargetStandardResoultionCoeff > ThisResoultionCoeff ? 1f : 0f;
        foreach (var scaler in canvasScalers)
        {
            if (scaler.Alive())
            {
                scaler.matchWidthOrHeight = match;
            }
        }
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        canvasScalers = [.. Node.Scene.FindAll<CanvasScaler>(includeInactive: false).Where(s => s.IsActiveAndEnabled)];
        ApplyAutoIosScale();
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (Screen.Width != fittedWidth || Screen.Height != fittedHeight)
        {
            ApplyAutoIosScale();
        }
    }
}
