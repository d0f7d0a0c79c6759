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
// Lines are only written: no property metadata for them, whose value-typed properties each cost a first run compiled code.
[JsonSerializable(typeof(StandInAnalytics.Line), GenerationMode = JsonSourceGenerationMode.Serialization)]
internal sealed partial class EngineJson : JsonSerializerContext;
