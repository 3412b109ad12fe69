namespace Tessara.Game.Backend;

/// <summary>A backend call waiting in the queue: its kind and the action that makes the call.</summary>
public sealed class Request
{
    private readonly Action request;
    private readonly Action<BackendError?>? fail;
    private RequestType requestType;

    public Request(RequestType requestType, Action request)
    {
        this.requestType = requestType;
        this.request = request ?? throw new ArgumentNullException(nameof(request));
    }

    /// <param name="fail">Runs the request's failure callback when it can never go out.</param>
    internal Request(RequestType requestType, Action request, Action<BackendError?> fail)
        : this(requestType, request) => this.fail = fail;

    /// <summary>Seconds this request has waited while the queue could send nothing.</summary>
    internal double StalledSeconds { get; set; }

    /// <summary>Ends a request that never went out through its failure callback.</summary>
    internal void Fail(BackendError error) => fail?.Invoke(error);

    public Action RequestAction => request;

    /// <summary>Setting <see cref="Tessara.Game.Backend.RequestType.Disposable"/> cancels the request while it waits.</summary>
    public RequestType RequestType
    {
        get => requestType;
        set => requestType = value;
    }

    public override string ToString() => requestType.ToString();
}
