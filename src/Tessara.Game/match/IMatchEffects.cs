using System.Collections;

namespace Tessara;

/// <summary>The shine on a seat's badge while the seat holds the turn.</summary>
public interface IShineEffect
{
    void Play();

    void Stop();
}

/// <summary>A group of interface elements that can be flashed: faded in, held, faded out.</summary>
public interface IFlashPanel
{
    /// <summary>The flash as a routine; the caller runs it.</summary>
    IEnumerator Flash();
}

/// <summary>A colour gradient on an interface element whose offset can be moved.</summary>
public interface IGradientEffect
{
    float Offset { get; set; }
}
