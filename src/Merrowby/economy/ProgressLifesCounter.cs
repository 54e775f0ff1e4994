/// <summary>The progress keeps its lives counter without knowing the type; the lives code reads it back typed.</summary>
public static class ProgressLifesCounter
{
    extension(ProgressManager progress)
    {
        public LifesCounter? lifesCounter
        {
            get => progress.lifesCounterComponent as LifesCounter;
            set => progress.lifesCounterComponent = value;
        }
    }
}
