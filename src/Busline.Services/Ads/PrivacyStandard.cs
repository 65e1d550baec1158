/*
 * Offers a choice of two privacy standards, Gdpr being the default value.
 */
namespace Busline.Services.Ads;

public enum PrivacyStandard { Gdpr, Ccpa }
