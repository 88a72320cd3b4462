namespace Praline.Game.Flow;

// The stage sequence drives the progress bar on the UI manager; without one, the stages still run.
public sealed partial class StageManager
{
    private static void InitializeProgressBar() => UIManager.Instance?.progressBarInfo?.InitializeProgressBarInfo();

    private static void RefreshStep(InGameStageName stage) => UIManager.Instance?.progressBarInfo?.RefreshStep(stage);

    private static void ClearCheck(InGameStageName stage) => UIManager.Instance?.progressBarInfo?.ClearCheck(stage);

    private static void ExitProgressBar() => UIManager.Instance?.progressBarInfo?.ExitProgressBar();
}
