/// <summary>Draw order from height: lower on the screen is nearer the viewer and drawn on top.</summary>
public static class SortingOrderCalculator
{
    public const int sumFactor = 10000;
    public const int multFactor = 100;

    public static int GetSortingOrder(float yPosition) => Order(yPosition, sumFactor);

    /// <summary>Task signs stand above everything of the cafe.</summary>
    public static int GetSortingOrderOfTaskSigns(float yPosition) => Order(yPosition, 3 * sumFactor);

    static int Order(float y, int sum)
    {
        // The single-precision y is widened before rounding: 12.345f is 12.3450003 and rounds up to 12.35.
        float r = (float)Math.Round((double)y, 2, MidpointRounding.ToEven);
        float a = sum - r * multFactor;
        return (int)MathF.Round(a, MidpointRounding.ToEven);
    }
}
