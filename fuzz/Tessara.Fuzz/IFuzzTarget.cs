namespace Tessara.Fuzz;

/// <summary>
/// One reader of outside input, driven with arbitrary bytes. A target returns when the reader handled the input the
/// way its callers rely on (an answer, or its one documented refusal); any other outcome leaves it as an exception,
/// which the fuzzer counts as a crash and the corpus replay as a failed test.
/// </summary>
public interface IFuzzTarget : IAsyncDisposable
{
    Task RunAsync(byte[] input, CancellationToken cancellation);
}
