/*
 * NotReady comes first, so a default AdapterStatus reads as not ready.
 */
namespace Busline.Services.Ads;

public enum AdapterState { NotReady, Ready }
