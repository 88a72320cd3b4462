namespace Praline.Engine.Rendering;

/// <summary>What a camera clears before it draws.</summary>
public enum CameraClearFlags
{
    /// <summary>Colour (to <see cref="Camera.backgroundColor"/>) and depth.</summary>
    SolidColor = 0,

    /// <summary>Nothing: draws over what earlier cameras drew, depth included.</summary>
    Nothing = 1,
}
