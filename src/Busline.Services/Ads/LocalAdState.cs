/*
 * Lists the states that decide what a local ad accepts.
 */
namespace Busline.Services.Ads;

internal enum LocalAdState { New, Loading, Loaded, Failed, Showing, Used, Destroyed }
