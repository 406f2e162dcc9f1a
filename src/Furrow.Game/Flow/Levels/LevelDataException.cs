namespace Furrow.Game.Flow;

/// <summary>A level file that cannot be used, naming the file and the field at fault.</summary>
public sealed class LevelDataException : Exception
{
    /// <summary>The level file, for example "level03.json".</summary>
    public string File { get; }

    /// <summary>The path of the field at fault, for example "CheckPoints[1].VehicleID"; "(file)" for the file as a whole.</summary>
    public string Field { get; }

    /// <summary>What is wrong with it.</summary>
    public string Problem { get; }

    /// <summary>Every error when several levels failed at once (this one first); otherwise just this one.</summary>
    public IReadOnlyList<LevelDataException> All { get; }

    public LevelDataException(string file, string field, string problem, Exception? inner = null)
        : base($"Level file '{file}', field '{field}': {problem}", inner)
    {
        File = file;
        Field = field;
        Problem = problem;
        All = new[] { this };
    }

    LevelDataException(IReadOnlyList<LevelDataException> all)
        : base($"{all.Count} level files are broken:{Environment.NewLine}" + string.Join(Environment.NewLine, all.Select(e => e.Message)))
    {
        File = all[0].File;
        Field = all[0].Field;
        Problem = all[0].Problem;
        All = all;
    }

    internal static LevelDataException Combine(IReadOnlyList<LevelDataException> errors)
        => errors.Count == 1 ? errors[0] : new LevelDataException(errors);
}
