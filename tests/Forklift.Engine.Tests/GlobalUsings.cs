global using System.Numerics;
global using Forklift.Engine.Objects;
global using Forklift.Engine.Physics;
global using Forklift.Engine.Sequences;
global using Forklift.Engine.Services;
global using Forklift.Engine.Ui;
global using Forklift.Engine.Maths;
