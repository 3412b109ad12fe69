using Tessara.Engine;

namespace Tessara;

/// <summary>A marker component with no behaviour, so scene code can find the object that carries it.</summary>
public sealed class ReferenceFinder : Component;
