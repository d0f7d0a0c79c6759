using System.Text.Json.Serialization;
using Engine.Vendors;

namespace Engine;

/// <summary>
/// Compiled JSON metadata of the engine's own files (the preference store, the stand-ins' files). Built by
/// reflection instead, each type costs a start-up several milliseconds and code emitted at run time; the options
/// that use it still decide how the text looks.
/// </summary>
[JsonSerializable(typeof(PreferenceStore.StoreFile))]
[JsonSerializable(typeof(List<StandInNotifications.Row>))]
[JsonSerializable(typeof(StandInGameServices.ScoreFile))]
[JsonSerializable(typeof(StandInAnalytics.Line))]
internal sealed partial class EngineJson : JsonSerializerContext;
