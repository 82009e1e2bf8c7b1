/*
 * Numbers the consent answers; Advertisements.SetUserConsent stores Accept or Deny.
 */
namespace Kestrix.Game.Ads;

public enum UserConsent
{
    Unset = 0,
    Accept = 1,
    Deny = 2,
}
