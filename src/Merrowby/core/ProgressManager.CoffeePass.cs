// The season pass in the progress file. The saved state is kept aside at load and given to the pass when it first
// runs; until then every save writes it back as it was, so a pass that is off at load loses nothing.
public partial class ProgressManager
{
    public CoffeePassState? keptCoffeePassState;

    internal void WriteCoffeePass(SaveProgressData d)
    {
        var state = ProgressHooks.LiveOps.RunningCoffeePassState() ?? keptCoffeePassState;
        state?.WriteTo(d);
    }

    internal void RestoreCoffeePass(SaveProgressData d)
    {
        keptCoffeePassState = CoffeePassState.ReadFrom(d);
        // A state loaded again (a cloud restore) replaces whatever the passes held.
        ProgressHooks.LiveOps.ResetCoffeePasses();
    }
}
