namespace CityCat.Engine.Tests.Web;

/// <summary>Tests that change the process-wide network state (reachability, host map, handler) run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class NetworkCollection
{
    public const string Name = "Network state";
}

/// <summary>Base of the network tests: online, no host rules, the default handler.</summary>
public abstract class NetworkTestBase : IDisposable
{
    protected NetworkTestBase()
    {
        Reachability.Force(NetworkReachability.ReachableViaLocalAreaNetwork);
        WebRequest.ClearHostMap();
        WebRequest.UseHandler(null);
    }

    public virtual void Dispose()
    {
        WebRequest.AbortAll();
        Reachability.Force(null);
        WebRequest.ClearHostMap();
        WebRequest.UseHandler(null);
    }

    /// <summary>Polls the request as a routine would, until it is done or the real-time limit passes.</summary>
    protected static WebRequest Wait(WebRequest request, double seconds = 15)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (!request.isDone)
        {
            if (sw.Elapsed.TotalSeconds > seconds) throw new TimeoutException("request did not finish");
            Thread.Sleep(5);
        }
        return request;
    }
}
