namespace engine;

/// <summary>
/// A typed record of fields stored as JSON: { "$type": "ABSettings", "field": value, ... }.
/// Subclasses declare public fields with their defaults; the file overrides what it names.
/// </summary>
public abstract class SettingsAsset : EngineObject
{
}
