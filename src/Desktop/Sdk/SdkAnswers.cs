using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tovra.Desktop.Sdk;

/// <summary>
/// The scripted outcomes of the SDK stand-ins, so the flows run without a person: an answer matches the next
/// call of its flow (or every call). A flow without an answer shows its dialog. Thread-safe.
/// </summary>
public sealed class SdkAnswers
{
    public const string Pay = "pay";
    public const string Auth = "auth";
    public const string Share = "share";
    public const string Register = "register";
    public const string Group = "group";
    public const string Update = "update";
    public const string Review = "review";

    public static readonly IReadOnlyList<string> Flows = [Pay, Auth, Share, Register, Group, Update, Review];

    private static readonly JsonSerializerOptions Options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    private readonly Lock gate = new();
    private readonly List<SdkAnswer> answers;

    public SdkAnswers(IEnumerable<SdkAnswer> answers)
    {
        this.answers = [.. answers];
        foreach (var answer in this.answers)
        {
            Check(answer);
        }
    }

    public static SdkAnswers None { get; } = new([]);

    /// <summary>The largest answers file read.</summary>
    private const long MaxFileBytes = 1024 * 1024;

    /// <summary>Reads an answers file: <c>{"answers": [{"flow": "pay", "outcome": "success", "after": 0.5, "every": true}]}</c>.</summary>
    /// <exception cref="InvalidDataException">the file cannot be read or holds an unknown flow or outcome</exception>
    public static SdkAnswers Load(string path)
    {
        try
        {
            var file = JsonSerializer.Deserialize<AnswersFile>(Tovra.Engine.Hosting.RegularFile.ReadAllText(path, MaxFileBytes), Options)
                ?? throw new InvalidDataException($"The SDK answers file '{path}' is empty.");
            if (file.Answers is null)
            {
                throw new InvalidDataException("\"answers\" must be a list of answers, not null.");
            }
            if (file.Answers.IndexOf(null!) is var missing and >= 0)
            {
                throw new InvalidDataException($"answer {missing} is null, not an object like {{\"flow\": \"pay\", \"outcome\": \"success\"}}.");
            }
            return new SdkAnswers(file.Answers);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"The SDK answers file '{path}' cannot be read: {e.Message}", e);
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"The SDK answers file '{path}': {e.Message}", e);
        }
    }

    /// <summary>The answer for this call of <paramref name="flow"/>, used up unless it answers every call.</summary>
    public bool TryTake(string flow, out SdkAnswer answer)
    {
        lock (gate)
        {
            var index = answers.FindIndex(a => a.Flow == flow);
            if (index < 0)
            {
                answer = null!;
                return false;
            }
            answer = answers[index];
            if (!answer.Every)
            {
                answers.RemoveAt(index);
            }
            return true;
        }
    }

    private static void Check(SdkAnswer answer)
    {
        if (!Flows.Contains(answer.Flow))
        {
            throw new InvalidDataException($"unknown flow '{answer.Flow}'; known: {string.Join(", ", Flows)}.");
        }
        if (!Enum.TryParse<SdkOutcomeKind>(answer.Outcome, ignoreCase: true, out _) || int.TryParse(answer.Outcome, out _))
        {
            throw new InvalidDataException($"unknown outcome '{answer.Outcome}' for flow '{answer.Flow}'; known: success, cancel, error, throw.");
        }
        if (answer.After is < 0 or > 3600 || double.IsNaN(answer.After))
        {
            throw new InvalidDataException($"'after' of flow '{answer.Flow}' must be 0 to 3600 seconds.");
        }
    }

    /// <summary>The file as JSON reads it.</summary>
    public sealed record AnswersFile
    {
        [JsonPropertyName("answers")]
        public List<SdkAnswer> Answers { get; init; } = [];
    }
}
