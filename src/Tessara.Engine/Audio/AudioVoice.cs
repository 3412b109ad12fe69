namespace Tessara.Engine.Audio;

/// <summary>One playing sound of an audio device; <see cref="None"/> when nothing was started.</summary>
public readonly record struct AudioVoice(int Id)
{
    public static AudioVoice None => default;

    public bool IsValid => Id != 0;
}
