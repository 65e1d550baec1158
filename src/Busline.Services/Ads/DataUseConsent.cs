namespace Busline.Services.Ads;

/// <summary>The player's answer under one privacy law, as the second network records it.</summary>
public readonly record struct DataUseConsent(PrivacyStandard Standard, bool BehaviouralTargeting)
{
    /// <summary>Consent under the GDPR that refuses behavioural targeting.</summary>
    public static DataUseConsent GdprNonBehavioural => new(PrivacyStandard.Gdpr, false);
}
