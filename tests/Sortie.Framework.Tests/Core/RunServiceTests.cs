using System.Reflection;
using Sortie.Framework.Hosting;

namespace Sortie.Framework.Tests.Core;

public class RunServiceTests
{
    public sealed class Filler<T>;

    // Its constructor makes hundreds of services the run has never seen, which grows the slot array
    // while this service is being made.
    public sealed class Greedy
    {
        public Greedy()
        {
            var run = Run.Current;
            var service = typeof(Run).GetMethod(nameof(Run.Service))!;
            Type t = typeof(Greedy);
            for (int i = 0; i < 600; i++)
            {
                t = typeof(Filler<>).MakeGenericType(t);
                service.MakeGenericMethod(t).Invoke(run, null);
            }
        }
    }

    [Fact]
    public void A_service_whose_constructor_makes_other_services_is_made_once()
    {
        using var host = new HeadlessHost();
        var first = host.run.Service<Greedy>();
        Assert.Same(first, host.run.Service<Greedy>());
        Assert.Same(first, host.run.FindService<Greedy>());
    }
}
