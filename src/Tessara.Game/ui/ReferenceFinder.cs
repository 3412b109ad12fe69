using Tessara.Engine.Core;

namespace Tessara.Game.Ui;

/// <summary>A marker component with no behaviour, so scene code can find the object that carries it.</summary>
public sealed class ReferenceFinder : Component;
