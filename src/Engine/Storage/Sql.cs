using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Brelt.Engine.Storage;

/// <summary>
/// Statements run straight on the database engine. The provider's own command layer retries a busy database for whole
/// seconds before it reports it; the store must learn within its few milliseconds that another program holds it.
/// </summary>
internal static class Sql
{
    /// <summary>Runs <paramref name="sql"/> (one or more statements); throws <see cref="SqliteException"/> when it fails.</summary>
    public static void Execute(sqlite3 db, string sql)
    {
        var rc = raw.sqlite3_exec(db, sql);
        if (rc != raw.SQLITE_OK)
            SqliteException.ThrowExceptionForRC(rc, db);
    }

    public static sqlite3_stmt Prepare(sqlite3 db, string sql)
    {
        var rc = raw.sqlite3_prepare_v2(db, sql, out var statement);
        if (rc != raw.SQLITE_OK)
        {
            statement?.Dispose();
            SqliteException.ThrowExceptionForRC(rc, db);
        }
        return statement!;
    }

    /// <summary>Runs a prepared statement that returns no rows and makes it ready again; <see cref="raw.SQLITE_DONE"/> on success.</summary>
    public static int Step(sqlite3_stmt statement)
    {
        var rc = raw.sqlite3_step(statement);
        raw.sqlite3_reset(statement);
        return rc == raw.SQLITE_ROW ? raw.SQLITE_DONE : rc;
    }

    /// <summary>The rows of <paramref name="sql"/>, each column as a long, a string or null.</summary>
    public static List<object?[]> Rows(sqlite3 db, string sql)
    {
        using var statement = Prepare(db, sql);
        var rows = new List<object?[]>();
        var columns = raw.sqlite3_column_count(statement);
        int rc;
        while ((rc = raw.sqlite3_step(statement)) == raw.SQLITE_ROW)
        {
            var row = new object?[columns];
            for (var i = 0; i < columns; i++)
                row[i] = Value(statement, i);
            rows.Add(row);
        }
        if (rc != raw.SQLITE_DONE)
            SqliteException.ThrowExceptionForRC(rc, db);
        return rows;
    }

    /// <summary>The first column of the first row of <paramref name="sql"/> as text; null when it gives none.</summary>
    public static string? Text(sqlite3 db, string sql)
    {
        var rows = Rows(db, sql);
        return rows.Count == 0 ? null : Convert.ToString(rows[0][0], System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>A column of the current row: integers as long, text as string, anything else (real, blob, null) as null-or-other.</summary>
    public static object? Value(sqlite3_stmt statement, int column) => raw.sqlite3_column_type(statement, column) switch
    {
        raw.SQLITE_INTEGER => raw.sqlite3_column_int64(statement, column),
        raw.SQLITE_TEXT => raw.sqlite3_column_text(statement, column).utf8_to_string(),
        raw.SQLITE_FLOAT => raw.sqlite3_column_double(statement, column),
        raw.SQLITE_BLOB => raw.sqlite3_column_blob(statement, column).ToArray(),
        _ => null,
    };

    /// <summary>What the engine says about a failed step, for the log.</summary>
    public static string Describe(sqlite3 db, int rc)
    {
        var message = raw.sqlite3_errmsg(db).utf8_to_string();
        return string.IsNullOrEmpty(message) || message == "not an error" ? raw.sqlite3_errstr(rc).utf8_to_string() : message;
    }
}
