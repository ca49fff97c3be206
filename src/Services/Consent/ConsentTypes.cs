namespace Services.Consent;

/// <summary>The consent status the consent service holds.</summary>
public enum ConsentStatus { Unknown, NotRequired, Required, Obtained }

/// <summary>Where a test device is treated as being, for consent.</summary>
public enum DebugGeography { Disabled, EEA, NotEEA }

/// <summary>The answers the consent form offers.</summary>
public enum ConsentChoice { Consent, DoNotConsent }

/// <summary>Which form is asking.</summary>
public enum ConsentFormKind { Consent, PrivacyOptions }

public sealed class ConsentDebugSettings
{
    public DebugGeography DebugGeography { get; init; } = DebugGeography.Disabled;
    public IReadOnlyList<string> TestDeviceHashedIds { get; init; } = Array.Empty<string>();
}

public sealed class ConsentRequestParameters
{
    public bool TagForUnderAgeOfConsent { get; init; }
    public ConsentDebugSettings? ConsentDebugSettings { get; init; }
}

/// <summary>Why the consent service could not update or show a form.</summary>
public sealed class FormError(int errorCode, string message)
{
    public int ErrorCode { get; } = errorCode;
    public string Message { get; } = message;
    public override string ToString() => $"{{ ErrorCode: {ErrorCode}, Message: {Message} }}";
}

/// <summary>A form on screen, waiting for the person's answer.</summary>
public sealed class ConsentFormRequest
{
    internal ConsentFormRequest(ConsentFormKind kind, ConsentChoice? current, Action<ConsentChoice> answer)
    {
        Kind = kind;
        CurrentChoice = current;
        this.answer = answer;
    }

    private readonly Action<ConsentChoice> answer;
    private bool answered;

    public ConsentFormKind Kind { get; }

    /// <summary>The answer given earlier (privacy options), if any.</summary>
    public ConsentChoice? CurrentChoice { get; }

    /// <summary>The person's answer; the first one counts.</summary>
    public void Answer(ConsentChoice choice)
    {
        if (answered) return;
        answered = true;
        answer(choice);
    }
}
