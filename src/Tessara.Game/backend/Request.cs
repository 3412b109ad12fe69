namespace Tessara;

/// <summary>A backend call waiting in the queue: its kind and the action that makes the call.</summary>
public sealed class Request
{
    private readonly Action request;
    private RequestType requestType;

    public Request(RequestType requestType, Action request)
    {
        this.requestType = requestType;
        this.request = request ?? throw new ArgumentNullException(nameof(request));
    }

    public Action RequestAction => request;

    /// <summary>Setting <see cref="Tessara.RequestType.Disposable"/> cancels the request while it waits.</summary>
    public RequestType RequestType
    {
        get => requestType;
        set => requestType = value;
    }

    public override string ToString() => requestType.ToString();
}
