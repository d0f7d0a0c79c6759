using Game.Gameplay;

namespace Autopilot;

/// <summary>The title could not start the run (no usable title, a popup over its controls); the message says why.</summary>
public class RunStartException(string message) : InvalidOperationException(message);
