namespace Quillmore.Game;

// Why a run was lost: worked out once when the run ends, kept for the harness report, and told to the player
// by one short line at the place it happened.
public partial class PinballManager
{
    /// <summary>Why the last run was lost; none after a win, and none while a run is under way.</summary>
    public RunCause? lastRunCause;

    /// <summary>The line on screen that says why the last run was lost, while it shows.</summary>
    public RunCauseLine? runCauseLine;

    /// <summary>Set when the runner stopped the current run because it would never end.</summary>
    bool _runStoppedEndless;

    /// <summary>A new run begins: nothing is known about how it will end.</summary>
    void ForgetRunCause()
    {
        lastRunCause = null;
        _runStoppedEndless = false;
    }

    /// <summary>The run has been lost: its cause is worked out once, and the line that says it shows at once.</summary>
    void TellRunLost()
    {
        var cause = RunCause.Of(this, _runStoppedEndless);
        lastRunCause = cause;
        runCauseLine?.FadeOut();
        runCauseLine = RunCauseLine.Show(this, cause);
    }
}
