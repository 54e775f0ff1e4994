/// <summary>Reads and writes the account's cloud copy and holds the rule that compares it with the local progress.</summary>
public class CloudSaver
{
    /// <summary>A local copy saved this long after the cloud one, right after a video, is the same session's.</summary>
    public float safetyMinutesForConflictDetection = 3f;
}
