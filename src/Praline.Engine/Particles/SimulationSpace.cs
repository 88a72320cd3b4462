namespace Praline.Engine.Particles;

/// <summary>Where particles live once emitted.</summary>
public enum SimulationSpace
{
    /// <summary>In the system node's space: they move, turn and scale with the node.</summary>
    Local = 0,

    /// <summary>In the world: once emitted they no longer follow the node (a trail, a splash left behind).</summary>
    World = 1,
}
