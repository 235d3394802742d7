/*
 * Tells three ad formats apart; Banner, being 0, is the default value.
 */
namespace LittleWheels.Engine.Services;

public enum AdKind { Banner, Interstitial, Rewarded }
