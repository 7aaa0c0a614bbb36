namespace Engine.Reporting;

/// <summary>
/// A component that adds to the run report written at exit. Every contributor in the loaded scenes is asked,
/// active or not (a hidden panel can still report that it is hidden), in scene order.
/// </summary>
public interface IReportContributor
{
    void AddToReport(Report report);
}
