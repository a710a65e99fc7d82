namespace RampCity.Game;

/// <summary>Which wheels the engine drives.</summary>
public enum WheelType { FWD = 0, RWD = 1, AWD = 2, BIASED = 3 }

/// <summary>Indicator state of a car: off, right, left, or all four (hazard).</summary>
public enum IndicatorsOn { Off = 0, Right = 1, Left = 2, All = 3 }

/// <summary>How many layered sources the engine sound uses.</summary>
public enum AudioType { OneSource = 0, TwoSource = 1, ThreeSource = 2, Off = 3 }

/// <summary>The axis the interior steering wheel turns about.</summary>
public enum SteeringWheelRotateAround { XAxis = 0, YAxis = 1, ZAxis = 2 }
