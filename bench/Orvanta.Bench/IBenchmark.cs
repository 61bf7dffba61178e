/*
 * Gives each benchmark a name and a parameterless run to call.
 */
namespace Orvanta.Bench;

public interface IBenchmark
{
    string Name { get; }
    void Run();
}
