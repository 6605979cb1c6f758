namespace Nivra.PlayFab;

/// <summary>
/// A one-shot result for chaining the catalog loads on the main thread: it completes or fails once,
/// and a handler added later still hears the outcome.
/// </summary>
public sealed class Promise
{
    private readonly List<(Action Done, Action<string> Failed)> _handlers = new();

    public bool IsSettled { get; private set; }

    public bool IsCompleted { get; private set; }

    /// <summary>Why it failed; null unless it did.</summary>
    public string? FailureReason { get; private set; }

    public static Promise Completed()
    {
        var promise = new Promise();
        promise.Complete();
        return promise;
    }

    public void Complete() => Settle(true, null);

    public void Fail(string reason) => Settle(false, reason);

    /// <summary>Runs <paramref name="done"/> or <paramref name="failed"/> once the promise settles (at once when it has).</summary>
    public Promise Then(Action done, Action<string> failed)
    {
        if (IsSettled)
            Run(done, failed);
        else
            _handlers.Add((done, failed));
        return this;
    }

    /// <summary>A promise for the result of <paramref name="next"/>, started only when this one completes.</summary>
    public Promise ContinueWith(Func<Promise> next)
    {
        var chained = new Promise();
        Then(() => next().Then(chained.Complete, chained.Fail), chained.Fail);
        return chained;
    }

    private void Settle(bool completed, string? reason)
    {
        if (IsSettled)
            return;
        IsSettled = true;
        IsCompleted = completed;
        FailureReason = reason;
        foreach (var (done, failed) in _handlers)
            Run(done, failed);
        _handlers.Clear();
    }

    private void Run(Action done, Action<string> failed)
    {
        if (IsCompleted)
            done();
        else
            failed(FailureReason ?? "");
    }
}
