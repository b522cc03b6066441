namespace Tumblewise.Bench;

/// <summary>
/// A set of figures for the quick mode (<c>quick</c> argument): each figure is printed as
/// "name value unit". Implementations need a public parameterless constructor; they are found by
/// reflection and run in name order. Keep each under a few seconds.
/// </summary>
public interface IQuickBench
{
    IEnumerable<(string name, double value, string unit)> Run();
}
