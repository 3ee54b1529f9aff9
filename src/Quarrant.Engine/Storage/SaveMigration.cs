namespace Quarrant.Engine.Storage;

/// <summary>
/// A step that brings a save of an older layout to <paramref name="Version"/>: it runs inside the transaction
/// that opens the file, before the tables are checked and read, when the file's layout is older than
/// <paramref name="Version"/>. Steps run in the order of their versions, and together with raising the
/// file's layout version: after a crash the file has all of them or none. Write a step so that running it on
/// a file that already has the change does no harm (look before adding a column, <c>IF NOT EXISTS</c>...):
/// saves from before the file carried a version can meet it more than once.
/// <para>A table that is new in a version needs no step: tables missing from a file are always created.</para>
/// </summary>
/// <param name="Version">The layout version this step brings the file to (2 or more).</param>
/// <param name="Description">What the step changes, for the log and for readers of the code.</param>
/// <param name="Apply">The change, made with the open transaction.</param>
public sealed record SaveMigration(int Version, string Description, Action<SaveTransaction> Apply);
