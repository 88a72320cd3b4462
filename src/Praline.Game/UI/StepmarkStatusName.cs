namespace Praline.Game.UI;

/// <summary>The status of one mark of the step progress bar.</summary>
public enum StepmarkStatusName
{
    ClearedAlready = 0,
    NowDoing = 1,
    NotClearedYet = 2,
    None = 3,
}
