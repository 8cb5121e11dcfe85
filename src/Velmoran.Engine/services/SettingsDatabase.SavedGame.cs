using Microsoft.Data.Sqlite;

namespace Velmoran.Engine;

// The saved game's own table in the settings file: one row, replaced whole in one transaction, so a
// process killed while it writes leaves the old row or the new one. The tables are made on the first
// write, so a file that never saved a game, or one that can only be read, has none.
internal sealed partial class SettingsDatabase : ISavedGameStore
{
    private const string SavedGameTable = "saved_game";
    private const string SetAsideTable = "saved_game_aside";

    private static string TableSql(string name) => $"""
        CREATE TABLE IF NOT EXISTS {name} (
            slot INTEGER PRIMARY KEY NOT NULL CHECK (slot = 1),
            version INTEGER NOT NULL,
            data BLOB NOT NULL
        )
        """;

    public SavedGameRow? ReadSavedGame()
    {
        if (!HasTable(SavedGameTable))
        {
            return null;
        }

        using var command = _connection.CreateCommand();
        command.CommandText = $"SELECT version, data FROM {SavedGameTable} WHERE slot = 1";
        using var reader = command.ExecuteReader();
        if (!reader.Read())
        {
            return null;
        }

        // A row some other program wrote in another shape reads as a game of no known version.
        var version = reader.GetValue(0) is long v && v is >= int.MinValue and <= int.MaxValue ? (int)v : -1;
        return reader.GetValue(1) switch
        {
            byte[] data => new SavedGameRow(version, data),
            string text => new SavedGameRow(-1, System.Text.Encoding.UTF8.GetBytes(text)),
            _ => new SavedGameRow(-1, []),
        };
    }

    public void WriteSavedGame(SavedGameRow game)
    {
        using var transaction = _connection.BeginTransaction();
        Execute(_connection, TableSql(SavedGameTable));
        using var command = _connection.CreateCommand();
        command.CommandText = $"""
            INSERT INTO {SavedGameTable} (slot, version, data) VALUES (1, $version, $data)
            ON CONFLICT (slot) DO UPDATE SET version = excluded.version, data = excluded.data
            """;
        command.Parameters.Add("$version", SqliteType.Integer).Value = game.Version;
        command.Parameters.Add("$data", SqliteType.Blob).Value = game.Data;
        command.ExecuteNonQuery();
        transaction.Commit();
    }

    public void RemoveSavedGame()
    {
        if (HasTable(SavedGameTable))
        {
            Execute(_connection, $"DELETE FROM {SavedGameTable}");
        }
    }

    public void SetSavedGameAside()
    {
        if (!HasTable(SavedGameTable))
        {
            return;
        }

        using var transaction = _connection.BeginTransaction();
        Execute(_connection, TableSql(SetAsideTable));
        Execute(_connection, $"INSERT OR REPLACE INTO {SetAsideTable} (slot, version, data) SELECT slot, version, data FROM {SavedGameTable}");
        Execute(_connection, $"DELETE FROM {SavedGameTable}");
        transaction.Commit();
    }

    private bool HasTable(string name)
    {
        using var command = _connection.CreateCommand();
        command.CommandText = "SELECT 1 FROM sqlite_schema WHERE type = 'table' AND name = $name";
        command.Parameters.Add("$name", SqliteType.Text).Value = name;
        return command.ExecuteScalar() is not null;
    }
}
