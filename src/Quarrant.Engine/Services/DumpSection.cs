using System.Text.Json;

namespace Quarrant.Engine.Services;

/// <summary>Writes one top-level value of the run's dump (an object, an array, a number, null...).</summary>
public delegate void DumpSection(Utf8JsonWriter writer, World world);
