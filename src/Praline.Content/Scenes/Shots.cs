using System.Numerics;

namespace Praline.Content.Scenes;

/// <summary>How the camera frames each moment of the game in a portrait window.</summary>
public static class Shots
{
    /// <summary>The start screen: the pack and the bowl on the scale wait on the counter, the title above.</summary>
    public static readonly Shot Start = new(Tuning.StartZone + new Vector3(0f, 2.2f, 0f), 12f, 27f);

    /// <summary>The pack held up in front of the camera.</summary>
    public static readonly Shot Tearing = new(Tuning.TearingPose + new Vector3(0f, 1.45f, 0f), 5f, 10.5f);

    /// <summary>The bowl on the scale and the pack pouring above it.</summary>
    public static readonly Shot PuttingIn = new(Tuning.PuttingInZone + new Vector3(0.4f, 3.9f, 0f), 10f, 19.5f);

    /// <summary>Looking down into the bowl on the burner, so the stick moves with the finger on the counter's plane.</summary>
    public static readonly Shot Melting = new(Tuning.MeltingZone + new Vector3(0f, 0.6f, 0.3f), 55f, 16.5f);

    /// <summary>From the front, low, so lowering the treat reads as going down into the bowl.</summary>
    public static readonly Shot Dipping = new(Tuning.MeltingZone + new Vector3(0f, 3.0f, 0f), 10f, 17.5f);

    /// <summary>The coated treat lifted out above the bowl.</summary>
    public static readonly Shot TakingOut = new(Tuning.MeltingZone + new Vector3(0f, 2.6f, 0f), 12f, 16f);

    /// <summary>Above the tray: the shakers on their shelf at the top, the treat in the middle.</summary>
    public static readonly Shot ToppingSprinkle = new(Tuning.ToppingZone + new Vector3(0f, 2.2f, 1.0f), 56f, 19.5f);

    /// <summary>Down onto the tray where the treat rolls.</summary>
    public static readonly Shot ToppingRoll = new(Tuning.ToppingZone + new Vector3(0f, 0.6f, 0.2f), 62f, 17f);

    /// <summary>The finished treat, close.</summary>
    public static readonly Shot Clear = new(Tuning.ClearZone + new Vector3(0f, 0.2f, 0f), 6f, 11.5f);
}
