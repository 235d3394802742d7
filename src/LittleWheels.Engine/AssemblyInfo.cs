namespace LittleWheels.Engine;
