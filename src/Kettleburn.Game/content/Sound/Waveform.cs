/*
 * Picks the formula SoundSynth uses; Sine is the default value.
 */
namespace Kettleburn.Game.Content;

public enum Waveform { Sine, Square, Triangle, Saw, Noise }
