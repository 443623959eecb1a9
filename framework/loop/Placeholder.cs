namespace ioframework;
