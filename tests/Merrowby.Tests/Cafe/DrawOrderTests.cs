namespace Merrowby.Tests.Cafe;

public class DrawOrderTests
{
    [Theory]
    [InlineData(0f, 10000, 30000)]
    [InlineData(1.0f, 9900, 29900)]
    [InlineData(0.125f, 9988, 29988)]   // ties go to even at the second decimal
    [InlineData(0.135f, 9986, 29986)]   // 0.135f is a hair above 0.135
    [InlineData(2.5f, 9750, 29750)]
    [InlineData(-3.14159f, 10314, 30314)]
    [InlineData(12.345f, 8765, 28765)]  // widened from single precision: a double 12.345 would give 8766
    public void Height_gives_the_draw_order_of_the_cafe_and_of_task_signs(float y, int order, int signOrder)
    {
        Assert.Equal(order, SortingOrderCalculator.GetSortingOrder(y));
        Assert.Equal(signOrder, SortingOrderCalculator.GetSortingOrderOfTaskSigns(y));
    }
}
