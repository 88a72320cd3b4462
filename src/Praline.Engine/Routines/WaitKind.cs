namespace Praline.Engine.Routines;

/// <summary>What a suspended routine waits for.</summary>
internal enum WaitKind
{
    None = 0,
    NextFrame = 1,
    Seconds = 2,
    EndOfFrame = 3,
    Routine = 4,
}
