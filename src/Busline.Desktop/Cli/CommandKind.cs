/*
 * Names the modes CommandLine.Parse chooses from, with Play the default.
 */
namespace Busline.Desktop.Cli;

public enum CommandKind { Play, Run, Check, Bench, Help }
