using Merrowby.Platform.Host;
using Merrowby.Platform.Skeletal;

/// <summary>On zone 7's template: the box-office and bar employees, hidden until their tasks are done.</summary>
public class EmployeesAccessor : Component
{
    public SceneObject? boxOfficeEmployeeGO, barEmployeeGO;
    public SkeletonAnimation? boxOfficeEmployeeSpine, barEmployeeSpine;
}
