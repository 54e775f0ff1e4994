/// <summary>The level seen from the focus saver: a focus loss mid-level keeps this attempt's figures for the next start.</summary>
public partial class LevelManager : IRunningLevel
{
    bool IRunningLevel.isTestLevel => isTestLevel;
}
