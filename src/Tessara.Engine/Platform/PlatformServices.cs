namespace Tessara.Engine;

/// <summary>The services of the machine the game runs on, each behind an interface with a desktop and a test implementation.</summary>
public sealed class PlatformServices
{
}
