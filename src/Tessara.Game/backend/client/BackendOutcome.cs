namespace Tessara.Game.Backend.Client;

/// <summary>An answer of the HTTP API read into <typeparamref name="T"/>, or why there is none.</summary>
internal readonly struct BackendOutcome<T>
{
    private BackendOutcome(T? value, BackendError? error)
    {
        Value = value;
        Error = error;
    }

    public T? Value { get; }

    public BackendError? Error { get; }

    public static BackendOutcome<T> Succeeded(T value) => new(value, null);

    public static BackendOutcome<T> Failed(BackendError error) => new(default, error);
}
