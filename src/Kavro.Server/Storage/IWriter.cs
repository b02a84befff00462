using System.Data.Common;

namespace Kavro.Server.Storage;

/// <summary>Runs a write inside a write transaction and answers only once that transaction has committed.</summary>
public interface IWriter
{
    /// <summary>
    /// Runs <paramref name="write"/> with the connection and transaction it is to use; the writer commits.
    /// A <paramref name="cancel"/> that fires before the write begins keeps it from running at all.
    /// </summary>
    Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> write, CancellationToken cancel);
}
