/*
 * Pairs a step's kind with four integers whose meaning that kind decides.
 */
using System.Numerics;
using Raylib_cs;

namespace Sortie.Framework.Raylib;

public readonly record struct RecordedStep(RecordedStepKind kind, int a, int b, int c, int d);
