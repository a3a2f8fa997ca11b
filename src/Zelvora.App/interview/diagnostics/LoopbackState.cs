/*
 * The stages of a loopback take; Idle, as zero, is the starting value.
 */
namespace Zelvora.App.Interview.Diagnostics;

public enum LoopbackState
{
    Idle,
    Recording,
    PlayingBack,
}
