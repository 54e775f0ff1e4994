/// <summary>Design options of a task object: preview, accept, cancel, pay for a change; and the floor cells it takes.</summary>
public partial class TasksManager
{
    public bool optionChosen;
    public int changeOptionCost = 50;

    public void ChooseOption(int nOption, bool executing) { chosenOption = nOption; }
    public void AcceptOption() { optionChosen = true; }
    public bool OptionCanBeAccepted() => executingTask;
    public void CancelOption() { chosenOption = -1; optionChosen = true; }
    /// <summary>Records a re-decoration; false (nothing taken) when it cannot be paid.</summary>
    public bool SaveNewOption(bool fromAd) => false;
    public void FlickTaskAtHand() { }
    public void StopFlickOfTaskAtHand() { }
    /// <summary>Occupies the cells of an executed task object and registers what customers may use; -1 means all steps.</summary>
    public void ProcessTaskSprites(TaskID taskID, int nStepsDone) { }
    public void OccupyTiles(TaskID taskID) { }
    public void DisoccupyTiles(TaskID taskID) { }
    public void SetTipsOn() { }
}
